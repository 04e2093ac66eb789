/*
 * Each Raise overload calls the listeners one by one in subscription order, on the caller's
 * thread, and passes every call through Guard, which logs an exception and returns normally.
 */
using System;

namespace Carom.Engine.Platform.Ads;

/// <summary>Raises an SDK event so that one failing listener neither stops the others nor reaches the SDK.</summary>
public static class SdkEvents
{
    public static void Raise<T>(Action<T>? handlers, T a)
    {
        if (handlers is null)
        {
            return;
        }

        // Invoking the combined delegate would stop at the first throw; this way, if the second of
        // three listeners throws, the third still runs.
        foreach (Delegate d in handlers.GetInvocationList())
        {
            Guard(() => ((Action<T>)d)(a));
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null)
        {
            return;
        }

        // Delegates are immutable, so a listener that unsubscribes during the raise changes only
        // later raises.
        foreach (Delegate d in handlers.GetInvocationList())
        {
            Guard(() => ((Action<T1, T2>)d)(a, b));
        }
    }

    public static void Raise<T1, T2, T3>(Action<T1, T2, T3>? handlers, T1 a, T2 b, T3 c)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (Delegate d in handlers.GetInvocationList())
        {
            // The typed cast lets Guard catch the listener's own exception, where DynamicInvoke
            // would wrap it.
            Guard(() => ((Action<T1, T2, T3>)d)(a, b, c));
        }
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            EngineLog.Error("MediationSdk: a listener failed: " + e.GetType().FullName + ": " + e.Message + Environment.NewLine + e.StackTrace);
        }
    }
}
