using System.Text.Json;
using Quillon.Services.Calls;

namespace Quillon.Server;

/// <summary>
/// The host's bounds and rates (data/server.json): sizes of what a client may send, what it may do per second,
/// when a misbehaving, silent or idle connection is closed and how many one address may hold, how long a relay ticket lives, and the world's times and history.
/// A missing or wrong value is logged by name and keeps its default.
/// </summary>
public sealed record ServerSettings
{
    public static ServerSettings Default { get; } = new();

    public int MaxMessageBytes { get; init; } = 64 * 1024;

    public int MaxPropertyValueBytes { get; init; } = 16 * 1024;

    public int MaxPropertyKeys { get; init; } = 64;

    public int MaxChatPayloadBytes { get; init; } = 4 * 1024;

    public int MaxUdpPacketBytes { get; init; } = 1200;

    public int PropertyWritesPerSecond { get; init; } = 20;

    public int PublishesPerSecond { get; init; } = 10;

    public int PrivateMessagesPerSecond { get; init; } = 5;

    public int RoomOperationsPerSecond { get; init; } = 1;

    public int NewSubscriptionsPerMinute { get; init; } = 10;

    /// <summary>Logins, added passwords, recovery mails and token revocations one connection may make a minute.</summary>
    public int LoginsPerMinute { get; init; } = 30;

    /// <summary>Failed logins and recovery mails per connection, address and account before a lockout, and its growth.</summary>
    public Services.Backend.InProcess.LoginLimits LoginLimits { get; init; } = Services.Backend.InProcess.LoginLimits.Default;

    public int MalformedMessagesBeforeClose { get; init; } = 3;

    public int MalformedWindowSeconds { get; init; } = 10;

    public int RelayTicketSeconds { get; init; } = 30;

    public int PlayerTimeToLiveSeconds { get; init; } = 180;

    /// <summary>How long a socket may stay without a login or an accepted authentication after its upgrade.</summary>
    public int LoginSeconds { get; init; } = 15;

    /// <summary>How long a socket may go without answering the host's pings before it is closed.</summary>
    public int IdleSeconds { get; init; } = 60;

    /// <summary>Open sockets one address may hold; the next is refused before its upgrade.</summary>
    public int SocketsPerAddress { get; init; } = 64;

    public int ChannelHistoryMessages { get; init; } = 100;

    /// <summary>Party codes a player may try that name no party, per window; the next try is refused until the oldest lapses.</summary>
    public int FailedCodeJoinsAllowed { get; init; } = 10;

    public int FailedCodeJoinWindowMinutes { get; init; } = 10;

    public static ServerSettings Load(string path, ILogSink log)
    {
        var settings = Default;
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write(ServiceLogLevel.Error, "Server", $"Reading the server settings \"{path}\" failed, the defaults stand: {exception.Message}");
            return settings;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Write(ServiceLogLevel.Error, "Server", $"The server settings \"{path}\" are not an object; the defaults stand");
            return settings;
        }

        int Read(string name, int fallback, int least, int most)
        {
            if (!root.TryGetProperty(name, out var value))
            {
                return fallback;
            }

            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= least && number <= most)
            {
                return number;
            }

            log.Write(ServiceLogLevel.Error, "Server", $"The setting {name} {value} is refused (a whole number from {least} to {most}); using {fallback}");
            return fallback;
        }

        var login = settings.LoginLimits;
        return new ServerSettings
        {
            LoginsPerMinute = Read("loginsPerMinute", settings.LoginsPerMinute, 1, 100_000),
            LoginLimits = new Services.Backend.InProcess.LoginLimits
            {
                FailuresPerConnection = Read("loginFailuresPerConnection", login.FailuresPerConnection, 1, 100_000),
                FailuresPerAddress = Read("loginFailuresPerAddress", login.FailuresPerAddress, 1, 1_000_000),
                FailuresPerAccount = Read("loginFailuresPerAccount", login.FailuresPerAccount, 1, 100_000),
                RecoveryMailsPerConnection = Read("recoveryMailsPerConnection", login.RecoveryMailsPerConnection, 1, 100_000),
                RecoveryMailsPerAddress = Read("recoveryMailsPerAddress", login.RecoveryMailsPerAddress, 1, 1_000_000),
                RecoveryMailsPerAccount = Read("recoveryMailsPerAccount", login.RecoveryMailsPerAccount, 1, 100_000),
                FirstLockout = TimeSpan.FromSeconds(Read("loginLockoutSeconds", (int)login.FirstLockout.TotalSeconds, 1, 24 * 3600)),
                LongestLockout = TimeSpan.FromSeconds(Read("loginLockoutMaxSeconds", (int)login.LongestLockout.TotalSeconds, 1, 7 * 24 * 3600)),
                FailureMemory = TimeSpan.FromSeconds(Read("loginFailureMemorySeconds", (int)login.FailureMemory.TotalSeconds, 1, 7 * 24 * 3600)),
            },
            MaxMessageBytes = Read("maxMessageBytes", settings.MaxMessageBytes, 1024, 16 * 1024 * 1024),
            MaxPropertyValueBytes = Read("maxPropertyValueBytes", settings.MaxPropertyValueBytes, 16, 1024 * 1024),
            MaxPropertyKeys = Read("maxPropertyKeys", settings.MaxPropertyKeys, 1, 1024),
            MaxChatPayloadBytes = Read("maxChatPayloadBytes", settings.MaxChatPayloadBytes, 16, 1024 * 1024),
            MaxUdpPacketBytes = Read("maxUdpPacketBytes", settings.MaxUdpPacketBytes, 64, Services.Relay.Wire.RelayWire.MaxPacketBytes),
            PropertyWritesPerSecond = Read("propertyWritesPerSecond", settings.PropertyWritesPerSecond, 1, 10_000),
            PublishesPerSecond = Read("publishesPerSecond", settings.PublishesPerSecond, 1, 10_000),
            PrivateMessagesPerSecond = Read("privateMessagesPerSecond", settings.PrivateMessagesPerSecond, 1, 10_000),
            RoomOperationsPerSecond = Read("roomOperationsPerSecond", settings.RoomOperationsPerSecond, 1, 10_000),
            NewSubscriptionsPerMinute = Read("newSubscriptionsPerMinute", settings.NewSubscriptionsPerMinute, 1, 100_000),
            MalformedMessagesBeforeClose = Read("malformedMessagesBeforeClose", settings.MalformedMessagesBeforeClose, 1, 1000),
            MalformedWindowSeconds = Read("malformedWindowSeconds", settings.MalformedWindowSeconds, 1, 3600),
            RelayTicketSeconds = Read("relayTicketSeconds", settings.RelayTicketSeconds, 1, 3600),
            PlayerTimeToLiveSeconds = Read("playerTimeToLiveSeconds", settings.PlayerTimeToLiveSeconds, 1, 24 * 3600),
            ChannelHistoryMessages = Read("channelHistoryMessages", settings.ChannelHistoryMessages, 0, 10_000),
            FailedCodeJoinsAllowed = Read("failedCodeJoinsAllowed", settings.FailedCodeJoinsAllowed, 1, 1000),
            FailedCodeJoinWindowMinutes = Read("failedCodeJoinWindowMinutes", settings.FailedCodeJoinWindowMinutes, 1, 24 * 60),
            LoginSeconds = Read("loginSeconds", settings.LoginSeconds, 1, 3600),
            IdleSeconds = Read("idleSeconds", settings.IdleSeconds, 2, 24 * 3600),
            SocketsPerAddress = Read("socketsPerAddress", settings.SocketsPerAddress, 1, 100_000),
        };
    }
}
