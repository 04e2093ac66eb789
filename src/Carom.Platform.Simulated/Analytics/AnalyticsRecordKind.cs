namespace Carom.Platform.Simulated.Analytics;

/// <summary>What an analytics record is.</summary>
public enum AnalyticsRecordKind
{
    Event = 0,
    UserProperty = 1,
}
