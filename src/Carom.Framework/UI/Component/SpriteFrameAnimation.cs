using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using System.Diagnostics.CodeAnalysis;

namespace Carom.Framework.UI.Component;

/// <summary>
/// Plays <see cref="SpriteFrames"/> on the image of its object at <see cref="FPS"/> frames per
/// second of scaled game time, forward or backward, looping or stopping at the end; the last frame
/// is held for <see cref="Interval"/> seconds before the loop goes on.
/// </summary>
public sealed class SpriteFrameAnimation : Behaviour
{
    public float FPS = 5f;

    // Content reading and copying make this list by reflection: its constructor must stay callable so.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<Sprite>))]
    public List<Sprite> SpriteFrames = [];

    public bool Forward = true;

    public bool AutoPlay = true;

    public bool Loop = true;

    /// <summary>Seconds the last frame is held.</summary>
    public float Interval;

    private Image? imageSource;
    private int mCurFrame;
    private float mDelta;
    private bool paused;

    public bool IsPlaying { get; private set; }

    public int FrameCount => SpriteFrames.Count;

    /// <summary>The frame shown now.</summary>
    public int CurrentFrame => mCurFrame;

    public void Play()
    {
        IsPlaying = true;
        Forward = true;
        paused = false;
    }

    public void PlayReverse()
    {
        IsPlaying = true;
        Forward = false;
        paused = false;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            paused = true;
        }
    }

    public void Resume()
    {
        if (paused)
        {
            IsPlaying = true;
            paused = false;
        }
    }

    public void Stop()
    {
        mCurFrame = 0;
        SetSprite(0);
        IsPlaying = false;
        paused = false;
    }

    public void Rewind()
    {
        mCurFrame = 0;
        SetSprite(0);
        Play();
    }

    /// <summary>Shows frame <paramref name="idx"/>; an index outside the frames shows nothing new.</summary>
    public void SetSprite(int idx)
    {
        if (imageSource is not null && idx >= 0 && idx < SpriteFrames.Count)
        {
            imageSource.Sprite = SpriteFrames[idx];
        }
    }

    protected override void Awake() => imageSource = GetComponent<Image>();

    protected override void Start()
    {
        if (AutoPlay)
        {
            IsPlaying = true;
            Forward = true;
        }
        else
        {
            IsPlaying = false;
        }
    }

    protected override void Update()
    {
        int count = SpriteFrames.Count;
        if (!IsPlaying || count == 0)
        {
            return;
        }

        mDelta += Time.DeltaTime;
        if (mCurFrame == count - 1 && mDelta < Interval)
        {
            return;
        }

        if (FPS <= 0f || mDelta <= 1f / FPS)
        {
            return;
        }

        mCurFrame += Forward ? 1 : -1;
        mDelta = 0f;
        if (mCurFrame >= count)
        {
            // Stopping keeps the index on a real frame, so a later play starts from there.
            mCurFrame = Loop ? 0 : count - 1;
            IsPlaying = Loop;
            if (Loop)
            {
                SetSprite(0);
            }
        }
        else if (mCurFrame < 0)
        {
            mCurFrame = Loop ? count - 1 : 0;
            IsPlaying = Loop;
            if (Loop)
            {
                SetSprite(count - 1);
            }
        }
        else
        {
            SetSprite(mCurFrame);
        }
    }
}
