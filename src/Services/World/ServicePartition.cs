namespace Quillon.Services.World;

/// <summary>
/// Which application and version a connection belongs to: rooms, channels and presence of one partition never
/// meet those of another, so two builds (or two games) share a world without seeing each other.
/// </summary>
public readonly record struct ServicePartition(string AppId, string AppVersion)
{
    // The application id is a deployment setting kept out of logs.
    public override string ToString() => "version " + AppVersion;
}
