using System.Net;
using Quillon.Services.Time;

namespace Quillon.Server;

/// <summary>What the host is started with: where it listens, where it keeps its file, what it serves.</summary>
public sealed record ServerOptions
{
    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>The WebSocket port; 0 picks a free one.</summary>
    public int ListenPort { get; init; } = 7770;

    /// <summary>The relay's UDP port; 0 picks a free one.</summary>
    public int RelayPort { get; init; } = 7771;

    /// <summary>The relay port named in members' tickets when something forwards it (a delay proxy, a port mapping); null names the relay's own.</summary>
    public int? RelayPublicPort { get; init; }

    /// <summary>The host's data folder: the backend's SQLite file (accounts, channels) lives there.</summary>
    public required string DataDir { get; init; }

    /// <summary>The authored data folder (data/): services.json, server.json, the backend's operator files.</summary>
    public required string AuthoredDataRoot { get; init; }

    /// <summary>The realtime regions; null takes data/services.json's.</summary>
    public string? Regions { get; init; }

    /// <summary>The backend's operator calls, for development runs.</summary>
    public bool Operator { get; init; }

    /// <summary>The edition whose title the backend serves.</summary>
    public bool Basketball { get; init; } = true;

    /// <summary>The clock every world and deadline of the host reads; null is the system's. A test passes a manual one and calls <see cref="ServiceHost.Upkeep"/>.</summary>
    public IServiceClock? Clock { get; init; }

    /// <summary>The host's bounds and rates; null reads data/server.json.</summary>
    public ServerSettings? Settings { get; init; }
}
