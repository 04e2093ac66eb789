using System;
using System.Collections.Generic;
using Carom.Engine.Platform.Analytics;

namespace Carom.Platform.Simulated.Analytics;

/// <summary>
/// One thing the analytics SDK collected: an event with its parameters in the order given, or a
/// user property with its value. <see cref="Time"/> is the UTC wall clock; <see cref="SessionSeconds"/>
/// the engine's real time since start-up.
/// </summary>
public sealed record AnalyticsRecord(AnalyticsRecordKind Kind, string Name, IReadOnlyList<AnalyticsParameter> Parameters, string? Value, DateTime Time, double SessionSeconds)
{
    /// <summary>The value of the parameter <paramref name="name"/>, or null when the event has none.</summary>
    public string? Parameter(string name)
    {
        foreach (AnalyticsParameter p in Parameters)
        {
            if (p.Name == name)
            {
                return p.Value;
            }
        }

        return null;
    }
}
