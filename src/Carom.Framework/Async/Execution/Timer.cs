using System;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Framework.Async.Result;
using Carom.Framework.Observable;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// A per-frame timer on the main thread: after <see cref="Duration"/> seconds of game time (or
/// real time) it calls its completion callback, and on every frame before that its update
/// callback with the elapsed seconds; the last update before completion reports the full
/// duration. It can pause, resume, loop, and end with an owner component's destruction.
/// </summary>
public sealed class Timer : IClearable
{
    private readonly Action? _onComplete;
    private readonly Action<float>? _onUpdate;
    private readonly Component? _autoDestroyOwner;
    private readonly bool _hasAutoDestroyOwner;
    private float _startTime;
    private float _lastUpdateTime;
    private float? _timeElapsedBeforeCancel;
    private float? _timeElapsedBeforePause;

    private Timer(float duration, Action? onComplete, Action<float>? onUpdate, bool isLooped, bool usesRealTime, Component? autoDestroyOwner)
    {
        Duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        IsLooped = isLooped;
        UsesRealTime = usesRealTime;
        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner is not null;
        _startTime = GetWorldTime();
        _lastUpdateTime = _startTime;
    }

    public float Duration { get; set; }

    public bool IsLooped { get; set; }

    public bool IsCompleted { get; set; }

    public bool UsesRealTime { get; set; }

    public bool IsPaused => _timeElapsedBeforePause.HasValue;

    public bool IsCancelled => _timeElapsedBeforeCancel.HasValue;

    /// <summary>Completed, cancelled, or its owner was destroyed.</summary>
    public bool IsDone => IsCompleted || IsCancelled || IsOwnerDestroyed;

    public bool IsOwnerDestroyed => _hasAutoDestroyOwner && _autoDestroyOwner == null;

    /// <summary>
    /// Registers a timer. <paramref name="onUpdate"/> gets the elapsed seconds every frame;
    /// <paramref name="useRealTime"/> ignores the time scale; when <paramref name="autoDestroyOwner"/>
    /// is destroyed the timer ends without completing.
    /// </summary>
    public static Timer Register(float duration, Action onComplete, Action<float>? onUpdate = null, bool isLooped = false, bool useRealTime = false, Component? autoDestroyOwner = null)
    {
        var timer = new Timer(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
        Manager().RegisterTimer(timer);
        return timer;
    }

    /// <summary>Calls <paramref name="onComplete"/> on a later frame (a 0.01-second game-time timer).</summary>
    public static Timer RegisterFrame(Action onComplete) => Register(0.01f, onComplete);

    /// <summary>
    /// A result that reports elapsed ÷ <paramref name="duration"/> as progress every frame and
    /// completes when <paramref name="duration"/> seconds of game time have passed; progress is
    /// exactly 1 in that frame. Cancelling the result leaves the timer running.
    /// </summary>
    public static IProgressResult<float> WaitAsync(float duration)
    {
        var result = new ProgressResult<float>(true);
        Register(duration, () => result.SetResult(null), elapsed => result.UpdateProgress(duration > 0f ? elapsed / duration : 1f));
        return result;
    }

    /// <summary>Completes on a later frame.</summary>
    public static IProgressResult<float> WaitFrameAsync() => WaitAsync(0.001f);

    /// <summary>Completes once the local clock reaches <paramref name="duration"/>, read as an instant in <see cref="DateTime.Ticks"/>; at once on a later frame when that instant has passed.</summary>
    public static IProgressResult<float> WaitTillAsync(long duration)
    {
#pragma warning disable RS0030 // The caller names an instant on the local wall clock, by contract; this one read turns it into a wait on the engine clock.
        double seconds = (duration - DateTime.Now.Ticks) / (double)TimeSpan.TicksPerSecond;
#pragma warning restore RS0030
        return WaitAsync((float)Math.Max(0d, seconds));
    }

    public static void Cancel(Timer? timer) => timer?.Cancel();

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    public static void CancelAllRegisteredTimers() => ExistingManager()?.CancelAllTimers();

    public static void PauseAllRegisteredTimers() => ExistingManager()?.PauseAllTimers();

    public static void ResumeAllRegisteredTimers() => ExistingManager()?.ResumeAllTimers();

    /// <summary>Ends the timer without completing it; its elapsed time freezes.</summary>
    public void Cancel()
    {
        if (IsDone)
        {
            return;
        }

        _timeElapsedBeforeCancel = GetTimeElapsed();
        _timeElapsedBeforePause = null;
    }

    /// <summary>Runs the completion callback, then cancels.</summary>
    public void CancelAndTrigger()
    {
        if (IsDone)
        {
            return;
        }

        _onComplete?.Invoke();
        Cancel();
    }

    /// <summary>The same as <see cref="Cancel()"/>.</summary>
    public void Clear() => Cancel();

    public void Pause()
    {
        if (IsPaused || IsDone)
        {
            return;
        }

        _timeElapsedBeforePause = GetTimeElapsed();
    }

    public void Resume()
    {
        if (!IsPaused || IsDone)
        {
            return;
        }

        _timeElapsedBeforePause = null;
    }

    public float GetTimeElapsed()
    {
        if (IsCompleted || GetWorldTime() >= GetFireTime())
        {
            return Duration;
        }

        return _timeElapsedBeforeCancel ?? _timeElapsedBeforePause ?? (GetWorldTime() - _startTime);
    }

    public float GetTimeRemaining() => Duration - GetTimeElapsed();

    public float GetRatioComplete() => GetTimeElapsed() / Duration;

    public float GetRatioRemaining() => GetTimeRemaining() / Duration;

    internal void Update()
    {
        if (IsDone)
        {
            return;
        }

        if (IsPaused)
        {
            _startTime += GetWorldTime() - _lastUpdateTime;
            _lastUpdateTime = GetWorldTime();
            return;
        }

        _lastUpdateTime = GetWorldTime();
        _onUpdate?.Invoke(GetTimeElapsed());

        if (GetWorldTime() >= GetFireTime())
        {
            _onComplete?.Invoke();
            if (IsLooped)
            {
                _startTime = GetWorldTime();
            }
            else
            {
                IsCompleted = true;
            }
        }
    }

    private static TimerManager Manager()
    {
        TimerManager? manager = ExistingManager();
        if (manager is not null)
        {
            return manager;
        }

        manager = SceneObject.FindAnyComponent<TimerManager>(true);
        if (manager is null)
        {
            // Pending timers and the waits built on them outlive a single-mode scene load, as the
            // executors' host does; a manager a scene placed itself lives and dies with that scene.
            var host = new SceneObject("TimerManager");
            SceneObject.KeepAcrossScenes(host);
            manager = host.AddComponent<TimerManager>();
        }

        EngineRuntime.Services.Get<Managed>().Manager = manager;
        return manager;
    }

    /// <summary>The manager of the running engine; a destroyed one does not count, and one of an earlier engine runtime is in that runtime's state.</summary>
    private static TimerManager? ExistingManager()
    {
        TimerManager? manager = EngineRuntime.Services.Get<Managed>().Manager;
        return manager is not null && manager ? manager : null;
    }

    private float GetWorldTime() => UsesRealTime ? (float)Time.RealtimeSinceStartup : Time.GameTime;

    private float GetFireTime() => _startTime + Duration;

    // The timer manager of one engine runtime.
    private sealed class Managed
    {
        public TimerManager? Manager;
    }
}
