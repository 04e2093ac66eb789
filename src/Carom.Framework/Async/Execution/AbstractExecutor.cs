namespace Carom.Framework.Async.Execution;

/// <summary>Base of the timer executors; they reach the main thread through <see cref="Executors"/>, which makes its executor on first use.</summary>
public abstract class AbstractExecutor
{
}
