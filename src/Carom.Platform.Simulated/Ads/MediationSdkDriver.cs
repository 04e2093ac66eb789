using Carom.Engine.Scene;

namespace Carom.Platform.Simulated.Ads;

/// <summary>The hidden component that gives the mediation SDK its frame.</summary>
internal sealed class MediationSdkDriver : Behaviour
{
    internal MediationSdk? Sdk { get; set; }

    protected override void Update() => Sdk?.Tick();
}
