using System;

namespace Carom.Framework.Core;

/// <summary>
/// The engine's per-frame and application callbacks as subscribable events. Subscribing and
/// unsubscribing are safe from any thread (the lists are swapped whole); raising happens on the
/// main thread with the list as it was when raising began, and a throwing subscriber ends that raising.
/// </summary>
public sealed class GameLoop : ComponentSingleton<GameLoop>
{
    private Action[] onUpdate = [];
    private Action[] onLateUpdate = [];
    private Action[] onFixedUpdate = [];
    private Action[] onQuit = [];
    private Action<bool>[] onFocus = [];
    private Action<bool>[] onPause = [];

    public event Action OnUpdate { add => Add(ref onUpdate, value); remove => Remove(ref onUpdate, value); }

    public event Action OnLateUpdate { add => Add(ref onLateUpdate, value); remove => Remove(ref onLateUpdate, value); }

    public event Action OnFixedUpdate { add => Add(ref onFixedUpdate, value); remove => Remove(ref onFixedUpdate, value); }

    public event Action OnApplicationQuitEvent { add => Add(ref onQuit, value); remove => Remove(ref onQuit, value); }

    public event Action<bool> OnApplicationFocusEvent { add => Add(ref onFocus, value); remove => Remove(ref onFocus, value); }

    public event Action<bool> OnApplicationPauseEvent { add => Add(ref onPause, value); remove => Remove(ref onPause, value); }

    protected override void Update() => Raise(onUpdate);

    protected override void LateUpdate() => Raise(onLateUpdate);

    protected override void FixedUpdate() => Raise(onFixedUpdate);

    protected override void OnApplicationQuit() => Raise(onQuit);

    protected override void OnApplicationFocus(bool hasFocus) => Raise(onFocus, hasFocus);

    protected override void OnApplicationPause(bool pauseStatus) => Raise(onPause, pauseStatus);

    // The caller passes the field: the array read then is the snapshot this raising walks.
    private static void Raise(Action[] list)
    {
        foreach (Action callback in list)
        {
            callback();
        }
    }

    private static void Raise(Action<bool>[] list, bool value)
    {
        foreach (Action<bool> callback in list)
        {
            callback(value);
        }
    }

    private static void Add<TDelegate>(ref TDelegate[] location, TDelegate? value)
        where TDelegate : Delegate
    {
        if (value is not null)
        {
            Observable.ListenerArray.Add(ref location, value);
        }
    }

    private static void Remove<TDelegate>(ref TDelegate[] location, TDelegate? value)
        where TDelegate : Delegate => Observable.ListenerArray.RemoveLast(ref location, value);
}
