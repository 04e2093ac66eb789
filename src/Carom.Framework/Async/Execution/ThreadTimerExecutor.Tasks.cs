/*
 * Defines the tasks that the thread executor queues, in one-time and repeating forms. Each task
 * fixes its start time and builds its wrapped body in the constructor, then adds itself to the
 * executor, which orders tasks by due time. Run passes the wrapped body to a pool thread, where it
 * first checks whether the task is done or cancellation was requested. A one-time body then
 * settles the result with the command's outcome; a repeating body raises the run count, which
 * moves the due time on, and queues the task again until it is done.
 */
using System;
using System.Threading;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Execution;

public sealed partial class ThreadTimerExecutor
{
    /// <summary>Runs its command once when due, on a pool thread; the result completes with the command's outcome.</summary>
    private sealed class OneTimeDelayTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _delay;
        private readonly Action _wrappedAction;
        private readonly ThreadTimerExecutor _executor;

        public OneTimeDelayTask(ThreadTimerExecutor executor, Action command, TimeSpan delay)
            : base(true)
        {
            ArgumentNullException.ThrowIfNull(command);
            _executor = executor;
            _delay = delay;
            _startTime = Now;
            _wrappedAction = () =>
            {
                // State is checked again here because the body runs on a pool thread, some time
                // after the task left the queue.
                if (IsDone)
                {
                    return;
                }

                if (IsCancellationRequested)
                {
                    SetCancelled();
                    return;
                }

                try
                {
                    command();
                    SetResult(null);
                }
                catch (Exception e)
                {
                    SetException(e);
                }
            };
            // Comes last: once queued, the task can be run from another thread, which needs the
            // start time, delay and wrapped body already set.
            executor.Add(this);
        }

        /// <summary>
        /// With a 500 ms delay, this gives 300 ms when read 200 ms after creation and -100 ms after
        /// 600 ms, which counts as due.
        /// </summary>
        public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Now);

        public long DueTicks => _startTime + _delay.Ticks;

        public override bool Cancel()
        {
            // Removal from the queue decides between cancelling and running. Once the task has
            // been taken off to run, it cannot be removed, so the command keeps its outcome and
            // the caller gets false.
            if (IsDone || !_executor.Remove(this))
            {
                return false;
            }

            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run() => Executors.DoRunAsync(_wrappedAction);
    }

    /// <summary>Computes its value once when due, on a pool thread.</summary>
    private sealed class OneTimeDelayTask<TResult> : AsyncResult<TResult>, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _delay;
        private readonly Action _wrappedAction;
        private readonly ThreadTimerExecutor _executor;

        public OneTimeDelayTask(ThreadTimerExecutor executor, Func<TResult> command, TimeSpan delay)
            : base(true)
        {
            ArgumentNullException.ThrowIfNull(command);
            _executor = executor;
            _delay = delay;
            _startTime = Now;
            _wrappedAction = () =>
            {
                if (IsDone)
                {
                    return;
                }

                if (IsCancellationRequested)
                {
                    SetCancelled();
                    return;
                }

                try
                {
                    // The value and a thrown exception both end in the result, so a failure
                    // reaches whoever holds the task and is not logged here.
                    SetResult(command());
                }
                catch (Exception e)
                {
                    SetException(e);
                }
            };
            executor.Add(this);
        }

        public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Now);

        public long DueTicks => _startTime + _delay.Ticks;

        public override bool Cancel()
        {
            // As in the untyped task, only a task still in the queue can be cancelled.
            if (IsDone || !_executor.Remove(this))
            {
                return false;
            }

            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run() => Executors.DoRunAsync(_wrappedAction);
    }

    /// <summary>Runs its command every period on pool threads until cancelled.</summary>
    private sealed class FixedRateDelayTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        private readonly TimeSpan _period;
        private readonly ThreadTimerExecutor _executor;
        private readonly Action _wrappedAction;
        /// <summary>
        /// Counts runs begun; the due time is computed from it, so it is read and raised atomically
        /// across threads.
        /// </summary>
        private int _count;

        public FixedRateDelayTask(ThreadTimerExecutor executor, Action command, TimeSpan initialDelay, TimeSpan period)
            : base(true)
        {
            ArgumentNullException.ThrowIfNull(command);
            _executor = executor;
            _initialDelay = initialDelay;
            _period = period;
            _startTime = Now;
            _wrappedAction = () =>
            {
                if (IsDone)
                {
                    return;
                }

                if (IsCancellationRequested)
                {
                    SetCancelled();
                    return;
                }

                // Must precede the Add below, since the queue orders by due time and the old count
                // would give the time already served.
                Interlocked.Increment(ref _count);
                // Queued again before the command runs, so a slow command does not hold back the
                // next run; two runs may therefore overlap.
                _executor.Add(this);
                try
                {
                    command();
                }
                catch (Exception e)
                {
                    // A failing run is only logged; the task is already queued for its next one.
                    Log.Warning(e);
                }
            };
            executor.Add(this);
        }

        public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Now);

        /// <summary>
        /// Computed from the start rather than from the last run, so lateness does not add up: with
        /// a 100 ms initial delay, a 50 ms period and three runs, the next is due 250 ms after the
        /// start.
        /// </summary>
        public long DueTicks => _startTime + _initialDelay.Ticks + (_period.Ticks * Volatile.Read(ref _count));

        public override bool Cancel()
        {
            if (IsDone)
            {
                return false;
            }

            // The outcome is ignored because the task may be between queue and run; a body that
            // starts afterwards stops at its IsDone check.
            _executor.Remove(this);
            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run() => Executors.DoRunAsync(_wrappedAction);
    }

    /// <summary>Runs its update command every period with the time run so far, and ends (cancelled, after the end command) once that reaches the duration.</summary>
    private sealed class DurationFixedRateTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        private readonly TimeSpan _period;
        private readonly TimeSpan? _duration;
        private readonly ThreadTimerExecutor _executor;
        private readonly Action? _endCommand;
        private readonly Action _wrappedAction;
        /// <summary>
        /// Sum of periods, not measured time. It needs no lock because the task is queued again
        /// only after a run has finished, so runs do not overlap.
        /// </summary>
        private TimeSpan _timer;
        private int _count;

        public DurationFixedRateTask(ThreadTimerExecutor executor, Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration)
            : base(true)
        {
            ArgumentNullException.ThrowIfNull(fixedUpdateCommand);
            _executor = executor;
            _endCommand = endCommand;
            _initialDelay = initialDelay;
            _period = period;
            _duration = duration;
            _startTime = Now;
            _wrappedAction = () =>
            {
                if (IsDone)
                {
                    return;
                }

                if (IsCancellationRequested)
                {
                    SetCancelled();
                    return;
                }

                try
                {
                    // The first run skips the step and reports 0.
                    if (Volatile.Read(ref _count) > 0)
                    {
                        _timer += _period;
                    }

                    // With a 10 ms period and a 30 ms duration, runs report 0, 10 and 20; the
                    // fourth reaches 30 and cancels the task, then still passes 30 to the update
                    // command below. Without a duration, only a cancel from outside ends the task.
                    if (_duration.HasValue && _timer >= _duration.Value)
                    {
                        Cancel();
                    }

                    fixedUpdateCommand((long)_timer.TotalMilliseconds);
                }
                catch (Exception e)
                {
                    Log.Warning(e);
                }
                finally
                {
                    // In the finally block so that a throwing command still moves the due time on
                    // and keeps the task going; a task that ended during this run is not queued
                    // again.
                    Interlocked.Increment(ref _count);
                    if (!IsDone)
                    {
                        _executor.Add(this);
                    }
                }
            };
            executor.Add(this);
        }

        public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Now);

        public long DueTicks => _startTime + _initialDelay.Ticks + (_period.Ticks * Volatile.Read(ref _count));

        /// <summary>Ends the task: the end command runs first, then the task is cancelled.</summary>
        public override bool Cancel()
        {
            if (IsDone)
            {
                return false;
            }

            try
            {
                // Runs for a caller's cancel as well as for a reached duration. Its exception is
                // logged so that the cancellation below still happens.
                _endCommand?.Invoke();
            }
            catch (Exception e)
            {
                Log.Warning(e);
            }

            _executor.Remove(this);
            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run() => Executors.DoRunAsync(_wrappedAction);
    }
}
