using System.Collections.Generic;
using Carom.Engine.Scene;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// Updates every registered <see cref="Timer"/> once per frame. Timers registered during a frame
/// join on the next update; timers that are done are dropped after it.
/// </summary>
public sealed class TimerManager : Behaviour
{
    private List<Timer> _timers = new();
    private List<Timer> _timersToAdd = new();

    /// <summary>Queues <paramref name="timer"/>; it starts being updated on the next update.</summary>
    public void RegisterTimer(Timer timer) => _timersToAdd.Add(timer);

    /// <summary>Cancels every active timer and forgets all timers, including those not yet active (those are not cancelled).</summary>
    public void CancelAllTimers()
    {
        foreach (Timer timer in _timers)
        {
            timer.Cancel();
        }

        _timers = new List<Timer>();
        _timersToAdd = new List<Timer>();
    }

    public void PauseAllTimers()
    {
        foreach (Timer timer in _timers)
        {
            timer.Pause();
        }
    }

    public void ResumeAllTimers()
    {
        foreach (Timer timer in _timers)
        {
            timer.Resume();
        }
    }

    protected override void Update() => UpdateAllTimers();

    private void UpdateAllTimers()
    {
        if (_timersToAdd.Count > 0)
        {
            _timers.AddRange(_timersToAdd);
            _timersToAdd.Clear();
        }

        // A callback may cancel all timers and replace the list; keep iterating the one we started with.
        List<Timer> timers = _timers;
        for (int i = 0; i < timers.Count; i++)
        {
            timers[i].Update();
        }

        _timers.RemoveAll(static t => t.IsDone);
    }
}
