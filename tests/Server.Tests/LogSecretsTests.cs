/*
 * Sends credentials through the host, then searches everything logged for them. The run has two
 * halves, account calls by owner and other, then a relay room for master and guest; their steps
 * are asserted on the way, because a secret that never passed through the host would prove
 * nothing. The search comes last, since the fixture's log gathers lines from the host and from the
 * players' own clients throughout.
 */
using System.Text.RegularExpressions;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Network.Client;
using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.Values;

namespace Quillon.Server.Tests;

/// <summary>The host's log after a run that used every kind of secret and address it handles holds none of them.</summary>
public sealed partial class LogSecretsTests : IAsyncLifetime
{
    private readonly List<NetPlayer> _players = [];
    private HostFixture _host = null!;

    public async Task InitializeAsync() => _host = await HostFixture.StartAsync();

    public async Task DisposeAsync()
    {
        _players.ForEach(player => player.Dispose());
        await _host.DisposeAsync();
    }

    [Fact]
    public void A_run_with_e_mails_passwords_device_tokens_session_tickets_and_relay_tickets_logs_none_of_them()
    {
        var owner = Player("owner");
        var ownerLogin = owner.LogIn("device-owner");
        // The address is registered in mixed case here and used in lower case below, so the
        // log-ins also depend on the host matching it without regard to case.
        var added = owner.Expect<AddUsernamePasswordResult>((ok, fail) => owner.Backend.AddUsernamePassword(
            new AddUsernamePasswordRequest { Username = "secretowner", Email = "Owner.Secret@Example.com", Password = "a long password", IssueDeviceToken = true }, ok, fail));

        var other = Player("other");
        var byPassword = other.Expect<LoginResult>((ok, fail) => other.Backend.LoginWithEmailAddress(new EmailLoginRequest { Email = "owner.secret@example.com", Password = "a long password", IssueDeviceToken = true }, ok, fail));
        var byToken = other.Expect<LoginResult>((ok, fail) => other.Backend.LoginWithEmailAddress(new EmailLoginRequest { Email = "owner.secret@example.com", DeviceToken = added.DeviceToken }, ok, fail));
        // Run rather than Expect, because these two must fail; the known and the unknown address
        // have to give the same error code.
        var wrong = other.Run<LoginResult>((ok, fail) => other.Backend.LoginWithEmailAddress(new EmailLoginRequest { Email = "owner.secret@example.com", Password = "a wrong password" }, ok, fail));
        var unknown = other.Run<LoginResult>((ok, fail) => other.Backend.LoginWithEmailAddress(new EmailLoginRequest { Email = "stranger.secret@example.com", Password = "a wrong password" }, ok, fail));
        foreach (var address in new[] { "owner.secret@example.com", "stranger.secret@example.com" })
        {
            other.Expect<SendAccountRecoveryEmailResult>((ok, fail) => other.Backend.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { Email = address }, ok, fail));
        }

        // The outcome is not checked; the call only has to carry the token to the host.
        other.Run<RevokeDeviceTokenResult>((ok, fail) => other.Backend.RevokeDeviceToken(new RevokeDeviceTokenRequest { Email = "owner.secret@example.com", DeviceToken = byPassword.DeviceToken! }, ok, fail));
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, wrong.Error?.Code);
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, unknown.Error?.Code);

        // A relay room: both members redeem their relay tickets on the UDP relay.
        var master = Player("master");
        var guest = Player("guest");
        foreach (var player in new[] { master, guest })
        {
            player.LogIn("device-" + player.Name);
            player.ConnectRealtime();
        }

        master.Expect<RealtimeRoom>((ok, fail) => master.Realtime.CreateRoom(new CreateRoomRequest { Name = "secret-room", Options = new RoomOptions { MaxPlayers = 2, Plugins = [LockstepRelayPlugin.PluginName] } }, ok, fail));
        guest.Expect<RealtimeRoom>((ok, fail) => guest.Realtime.JoinRoom(new JoinRoomRequest { Name = "secret-room" }, ok, fail));
        // The master learns of the guest only by pumping its own client, so it waits for the count
        // before it writes the property.
        master.PumpUntil(() => master.Realtime.CurrentRoom?.PlayerCount == 2, "the guest joining");
        Assert.Null(master.TryWrite(TypedValueMap.Of((LockstepRelay.RuntimeConfigKey, TypedValue.Bytes([1, 2, 3])))).Error);
        var runners = new[] { master, guest }.Select((player, i) =>
        {
            player.PumpUntil(() => player.Realtime.CurrentRoom?.RelayLink is UdpRelayLink, "the relay link");
            return new RelayRunner((UdpRelayLink)player.Realtime.CurrentRoom!.RelayLink!, (byte)i);
        }).ToArray();
        foreach (var runner in runners)
        {
            runner.Hello();
        }

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!runners.All(runner => runner.Welcomed) && DateTime.UtcNow < deadline)
        {
            foreach (var runner in runners)
            {
                runner.Pump();
            }

            Thread.Sleep(5);
        }

        Assert.All(runners, runner => Assert.True(runner.Welcomed));

        var log = _host.Log.AllText;
        // An empty log would pass each search below, so it has to hold something first.
        Assert.NotEmpty(log);
        // Values the test holds are searched for literally; relay tickets are not among them and
        // are left to the patterns below.
        foreach (var secret in new[] { ownerLogin.SessionTicket, ownerLogin.EntityToken, byPassword.SessionTicket, byToken.SessionTicket, byPassword.EntityToken, added.DeviceToken!, byPassword.DeviceToken!, "a long password", "a wrong password" })
        {
            Assert.DoesNotContain(secret, log);
        }

        // No address in any form, and nothing shaped like a secret (43 or more characters of base64 or hex).
        Assert.DoesNotMatch(AddressShape(), log);
        Assert.DoesNotMatch(SecretShape(), log);
    }

    private NetPlayer Player(string name)
    {
        var player = _host.Player(name);
        _players.Add(player);
        return player;
    }

    /// <summary>
    /// Case matters only for the ending, so IgnoreCase is what catches one like .COM; an @ with no
    /// dot after it does not match.
    /// </summary>
    [GeneratedRegex(@"[^\s""]+@[^\s""]+\.[a-z]+", RegexOptions.IgnoreCase)]
    private static partial Regex AddressShape();

    /// <summary>
    /// Forty or more characters in a row: 32 bytes as base64 (43) or hex (64) match, a GUID with
    /// dashes (36) does not. The slash is in the set, so a long path without dots would match too.
    /// </summary>
    [GeneratedRegex(@"[A-Za-z0-9_\-+/=]{40,}")]
    private static partial Regex SecretShape();
}
