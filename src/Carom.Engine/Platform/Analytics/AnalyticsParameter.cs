namespace Carom.Engine.Platform.Analytics;

/// <summary>One text parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);
