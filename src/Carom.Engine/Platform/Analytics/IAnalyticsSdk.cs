using System.Collections.Generic;

namespace Carom.Engine.Platform.Analytics;

/// <summary>
/// The analytics SDK as the game calls it: check its dependencies, switch collection on, log
/// events with parameters and set user properties. Served by whichever analytics network the
/// executable installs in <see cref="PlatformNetworks"/>.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the dependency check; its result comes on a worker thread.</summary>
    DependencyCheck CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name, params AnalyticsParameter[] parameters);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);
}
