using Quillon.Lockstep.Sessions;

namespace Quillon.Lockstep.Systems;

/// <summary>What the game's system factory gets to build a match's list from.</summary>
public sealed class SystemSetupContext
{
    public SystemSetupContext(IRuntimeConfig? runtimeConfig, SessionConfig sessionConfig)
    {
        RuntimeConfig = runtimeConfig;
        SessionConfig = sessionConfig;
    }

    public IRuntimeConfig? RuntimeConfig { get; }

    public SessionConfig SessionConfig { get; }
}
