/*
 * Checks the timing and the playback controls of SpriteFrameAnimation by looking at which sprite
 * its Image shows. Setup builds an animation of four distinct frames, and Trace steps the host in
 * 0.05-second frames and records the index shown after each. The tests compare those samples, or
 * the sprite left at the end, with the expected pace, stopping frame and playing state.
 */
using System.Collections.Generic;
using Carom.Engine.Content;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Component;

[Collection(GlobalStateCollection.Name)]
public sealed class SpriteFrameAnimationTests
{
    private static (Image Image, SpriteFrameAnimation Animation, List<Sprite> Frames) Setup(UiScene ui, bool loop, float interval)
    {
        var frames = new List<Sprite>();
        for (int i = 0; i < 4; i++)
        {
            // Sixteen bytes fill a 2 x 2 texture at four bytes a pixel. Each frame is a separate
            // Sprite, so IndexOf and Assert.Same can tell them apart although their pixels are
            // equal.
            frames.Add(Sprite.Create(new Texture("F" + i, 2, 2, new byte[16])));
        }

        RectTransform rt = ui.Element("Anim", new System.Numerics.Vector2(100f, 100f), new System.Numerics.Vector2(50f, 50f));
        // The object stays inactive until the frames, loop flag and interval are set, so the
        // animation first becomes active with its settings complete.
        rt.SceneObject.SetActive(false);
        Image image = rt.SceneObject.AddComponent<Image>();
        SpriteFrameAnimation animation = rt.SceneObject.AddComponent<SpriteFrameAnimation>();
        animation.SpriteFrames = frames;
        animation.Loop = loop;
        animation.Interval = interval;
        rt.SceneObject.SetActive(true);
        return (image, animation, frames);
    }

    /// <summary>The frame index shown after each 0.05-second step, over <paramref name="seconds"/>.</summary>
    private static List<int> Trace(UiScene ui, Image image, List<Sprite> frames, double seconds)
    {
        var shown = new List<int>();
        // The small margin absorbs the rounding of repeated additions of 0.05. Without it, a sum
        // that ends just under the limit would add one more step, such as a 51st for 2.5 seconds.
        for (double t = 0; t < seconds - 1e-9; t += 0.05)
        {
            ui.Host.Step(0.05f);
            // A sample of -1 means that the image has no sprite, or one that is not among the
            // frames.
            shown.Add(image.Sprite is null ? -1 : frames.IndexOf(image.Sprite));
        }

        return shown;
    }

    [Fact]
    public void Looping_WithInterval_AdvancesEveryFifthOfASecondAndHoldsTheLastFrameASecond()
    {
        using var ui = new UiScene();
        (Image image, SpriteFrameAnimation animation, List<Sprite> frames) = Setup(ui, loop: true, interval: 1f);
        List<int> shown = Trace(ui, image, frames, 2.5);

        // A step once more than 0.2 s has gathered: every fifth 0.05-second frame.
        int firstOne = shown.IndexOf(1), firstTwo = shown.IndexOf(2), firstThree = shown.IndexOf(3), backToZero = shown.IndexOf(0);
        Assert.Equal(5, firstTwo - firstOne);
        Assert.Equal(5, firstThree - firstTwo);
        // The range allows 19 to 22 samples between the first showing of frame 3 and that of frame
        // 0. IndexOf finds the earliest 0 in the trace, so this also requires that no sample
        // before the wrap shows frame 0.
        Assert.InRange((backToZero - firstThree) * 0.05, 0.95, 1.1);
        Assert.True(animation.IsPlaying);
    }

    [Fact]
    public void NotLooping_StopsOnTheLastFrame_ReverseStopsOnTheFirst()
    {
        using var ui = new UiScene();
        (Image image, SpriteFrameAnimation animation, List<Sprite> frames) = Setup(ui, loop: false, interval: 0f);
        // Forty samples outlast one pass of four frames at about five samples each, so the
        // animation has come to its end by itself.
        Trace(ui, image, frames, 2.0);
        Assert.False(animation.IsPlaying);
        Assert.Same(frames[3], image.Sprite);

        animation.PlayReverse();
        Trace(ui, image, frames, 2.0);
        Assert.False(animation.IsPlaying);
        Assert.Same(frames[0], image.Sprite);
        Assert.Equal(0, animation.CurrentFrame);
    }

    [Fact]
    public void PauseResumeStopRewind_ControlPlaying()
    {
        using var ui = new UiScene();
        (Image image, SpriteFrameAnimation animation, List<Sprite> frames) = Setup(ui, loop: true, interval: 0f);
        Trace(ui, image, frames, 0.3);
        Sprite? paused = image.Sprite;
        animation.Pause();
        Trace(ui, image, frames, 0.5);
        Assert.Same(paused, image.Sprite);
        animation.Resume();
        Assert.True(animation.IsPlaying);

        animation.Stop();
        Assert.Same(frames[0], image.Sprite);
        // Resume continues a paused animation but does not restart a stopped one; Rewind below
        // does.
        animation.Resume();
        Assert.False(animation.IsPlaying);

        animation.Rewind();
        Assert.True(animation.IsPlaying);
        Assert.Equal(4, animation.FrameCount);
    }
}
