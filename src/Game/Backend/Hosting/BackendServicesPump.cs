using Quillon.Engine.Objects;

namespace Quillon.Game.Backend.Hosting;

/// <summary>Delivers the services' waiting answers once per frame, on the main thread.</summary>
public sealed class BackendServicesPump : Component
{
    public const string ObjectName = "BackendServices";

    public BackendServices? Services { get; set; }

    protected override void OnUpdate() => Services?.Pump();
}
