/*
 * Defines the four kinds of timer task FrameTimerExecutor schedules, each being both a queue entry
 * and its own cancelable async result. A constructor notes the start time and then adds the task
 * to the executor, so creating a task schedules it. Run does not check whether the task is due;
 * that is left to its caller. One-time tasks complete their result in Run, while repeating ones
 * raise a run count, from which the next due time follows, and add themselves again until they are
 * done. Cancel takes a task out of the executor before marking it cancelled.
 */
using System;
using System.Globalization;
using System.Threading;
using Carom.Engine.Platform;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Execution;

public sealed partial class FrameTimerExecutor
{
    /// <summary>Runs its command once when due; the result completes with the command's outcome.</summary>
    private sealed class OneTimeDelayTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _delay;
        private readonly Action _command;
        private readonly FrameTimerExecutor _executor;

        public OneTimeDelayTask(FrameTimerExecutor executor, Action command, TimeSpan delay)
            : base(true)
        {
            ArgumentNullException.ThrowIfNull(command);
            _executor = executor;
            _command = command;
            _delay = delay;
            _startTime = Now;
            // Comes last because adding exposes the task to the executor, and its due time needs
            // the start time and delay already set.
            executor.Add(this);
        }

        /// <summary>
        /// Goes negative once the task is overdue.
        /// </summary>
        public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Now);

        public long DueTicks => _startTime + _delay.Ticks;

        public override bool Cancel()
        {
            // A failed removal also refuses the cancel, so a task the executor no longer holds
            // keeps its result open for the command's outcome.
            if (IsDone || !_executor.Remove(this))
            {
                return false;
            }

            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run()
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
                _command();
                SetResult(null);
            }
            catch (Exception e)
            {
                // The failure goes to the log and into the result; it is not thrown on to whoever
                // called Run.
                Log.Warning(e);
                SetException(e);
            }
        }
    }

    /// <summary>Computes its value once when due.</summary>
    private sealed class OneTimeDelayTask<TResult> : AsyncResult<TResult>, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _delay;
        private readonly Func<TResult> _command;
        private readonly FrameTimerExecutor _executor;

        public OneTimeDelayTask(FrameTimerExecutor executor, Func<TResult> command, TimeSpan delay)
            : base(true)
        {
            ArgumentNullException.ThrowIfNull(command);
            _executor = executor;
            _command = command;
            _delay = delay;
            _startTime = Now;
            executor.Add(this);
        }

        public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Now);

        public long DueTicks => _startTime + _delay.Ticks;

        public override bool Cancel()
        {
            // Removal decides here too: if the executor no longer holds the task, nothing is
            // marked and the value can still arrive.
            if (IsDone || !_executor.Remove(this))
            {
                return false;
            }

            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run()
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
                // An exception from the command skips SetResult, so the result then completes with
                // the exception instead of a value.
                SetResult(_command());
            }
            catch (Exception e)
            {
                Log.Warning(e);
                SetException(e);
            }
        }
    }

    /// <summary>Runs its command every period until cancelled; it never completes by itself.</summary>
    private sealed class FixedRateDelayTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        private readonly TimeSpan _period;
        private readonly FrameTimerExecutor _executor;
        private readonly Action _command;
        private int _count;

        public FixedRateDelayTask(FrameTimerExecutor executor, Action command, TimeSpan initialDelay, TimeSpan period)
            : base(true)
        {
            ArgumentNullException.ThrowIfNull(command);
            _executor = executor;
            _command = command;
            _initialDelay = initialDelay;
            _period = period;
            _startTime = Now;
            executor.Add(this);
        }

        public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Now);

        /// <summary>
        /// Counted from the start time, so a late run does not shift later ones: with a 500 ms
        /// initial delay and a 200 ms period, runs are due 500, 700 and 900 ms after the start.
        /// </summary>
        public long DueTicks => _startTime + _initialDelay.Ticks + (_period.Ticks * Volatile.Read(ref _count));

        public override bool Cancel()
        {
            if (IsDone)
            {
                return false;
            }

            // Whether it was queued does not matter: a repeating task can be out of the queue
            // during a run and must still end.
            _executor.Remove(this);
            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run()
        {
            // Also drops a task that was cancelled from another thread just before Run added it
            // again.
            if (IsDone)
            {
                return;
            }

            if (IsCancellationRequested)
            {
                SetCancelled();
                return;
            }

            // Raised before the task is added again, so that DueTicks already gives the next run
            // when the executor places it.
            int count = Interlocked.Increment(ref _count);
            EngineLog.Message(string.Format(CultureInfo.InvariantCulture, "{0}  {1}", count, (long)_period.TotalMilliseconds));
            // Queued before the command runs, so the command can cancel its own task and a
            // throwing command does not stop the repetition.
            _executor.Add(this);
            try
            {
                _command();
            }
            catch (Exception e)
            {
                Log.Warning(e);
            }
        }
    }

    /// <summary>Runs its update command every period with the time run so far, and ends (cancelled) once that reaches the duration.</summary>
    private sealed class DurationFixedRateTask : AsyncResult, IDelayTask
    {
        private readonly long _startTime;
        private readonly TimeSpan _initialDelay;
        private readonly TimeSpan _period;
        private readonly TimeSpan? _duration;
        private readonly FrameTimerExecutor _executor;
        private readonly Action<long> _fixedUpdateCommand;
        private readonly Action? _endCommand;
        /// <summary>
        /// Sum of the periods run so far, not measured time, so late frames do not show in it.
        /// </summary>
        private TimeSpan _timer;
        private int _count;

        public DurationFixedRateTask(FrameTimerExecutor executor, Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan initialDelay, TimeSpan period, TimeSpan? duration)
            : base(true)
        {
            ArgumentNullException.ThrowIfNull(fixedUpdateCommand);
            _executor = executor;
            _fixedUpdateCommand = fixedUpdateCommand;
            _endCommand = endCommand;
            _initialDelay = initialDelay;
            _period = period;
            _duration = duration;
            _startTime = Now;
            executor.Add(this);
        }

        public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Now);

        public long DueTicks => _startTime + _initialDelay.Ticks + (_period.Ticks * Volatile.Read(ref _count));

        /// <summary>
        /// Cancelling from outside does not invoke the end command; only Run does that.
        /// </summary>
        public override bool Cancel()
        {
            if (IsDone)
            {
                return false;
            }

            _executor.Remove(this);
            CancellationRequested = true;
            SetCancelled();
            return true;
        }

        public void Run()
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
                // The first run adds nothing, so the update command starts at 0.
                if (_count > 0)
                {
                    _timer += _period;
                }

                // With a 100 ms period and a 250 ms duration, updates get 0, 100 and 200; the next
                // run reaches 300, calls the end command, cancels, and still passes 300 to the
                // update. Without a duration only an outside cancel ends the task.
                if (_duration.HasValue && _timer >= _duration.Value)
                {
                    _endCommand?.Invoke();
                    Cancel();
                }

                _fixedUpdateCommand((long)_timer.TotalMilliseconds);
            }
            catch (Exception e)
            {
                Log.Warning(e);
            }
            finally
            {
                // A finished task is not queued again; its last update has just run.
                Interlocked.Increment(ref _count);
                // True after the duration was reached or a command cancelled the task; otherwise
                // it is queued with the raised count, even when the update threw.
                if (!IsDone)
                {
                    _executor.Add(this);
                }
            }
        }
    }
}
