/*
 * Splits a combined delegate into its entries and calls each behind its own catch, so a throwing
 * callback is logged and the completing or registering thread carries on.
 */
using System;
using System.Globalization;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Result;

/// <summary>Invokes every entry of a multicast callback so that one failure never stops the others.</summary>
internal static class CallbackGuard
{
    public static void InvokeAll<T>(Action<T>? callbacks, T argument, object owner)
    {
        if (callbacks is null)
        {
            return;
        }

        // Invoking the combined delegate directly would stop at the first entry that throws.
        foreach (Delegate entry in callbacks.GetInvocationList())
        {
            InvokeOne((Action<T>)entry, argument, owner);
        }
    }

    public static void InvokeOne<T>(Action<T> callback, T argument, object owner)
    {
        try
        {
            callback(argument);
        }
        catch (Exception e)
        {
            // The owner only lends its type name to the message.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Class[{0}] callback exception.Error:{1}", owner.GetType().Name, e));
        }
    }
}
