/*
 * Sends a running host bad, oversized and too frequent input and checks how it reacts: an error
 * frame, a close code or a rate refusal. The framing and closing tests build raw bytes with Frame
 * and send them over a bare socket, so they can send messages that no well-behaved client would.
 * The rate and size tests use a full client from InRoomAndChat instead. xUnit creates the class
 * anew for each test case and awaits InitializeAsync before it and DisposeAsync after it, so no
 * case sees the rate counts or rooms of another.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Network;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Realtime;
using Quillon.Services.Time;
using Quillon.Services.Values;

namespace Quillon.Server.Tests;

/// <summary>What the host answers to bad input: an error with the reason and the connection kept, or a close; rates and sizes.</summary>
public sealed class BoundsTests : IAsyncLifetime
{
    /// <summary>
    /// Clients that DisposeAsync must release; InRoomAndChat adds to it.
    /// </summary>
    private readonly List<IDisposable> _owned = [];
    private HostFixture _host = null!;

    /// <summary>
    /// Each row holds a label for the failure text, the whole message and the expected code. The
    /// three-byte message cannot hold the two-byte kind and four-byte id that Frame writes. The
    /// GetTime row is well formed, so the missing login is what gets it refused.
    /// </summary>
    public static TheoryData<string, byte[], int> BadMessages => new()
    {
        { "a header cut short", [1, 0, 0], ServiceErrorCode.MalformedMessage },
        { "a body that is no value", Frame(ServiceOperations.Ping.Kind, 7, [0xEE, 0x01]), ServiceErrorCode.MalformedMessage },
        { "a value of the wrong kind", Frame(ServiceOperations.Ping.Kind, 7, TypedValueCodec.Encode(TypedValue.Text("stamp"))), ServiceErrorCode.MalformedMessage },
        { "a kind the host does not serve", Frame(9999, 7, TypedValueCodec.Encode(TypedValue.Null)), ServiceErrorCode.UnknownOperation },
        { "a call before any login", Frame(ServiceOperations.GetTime.Kind, 7, TypedValueCodec.Encode(RecordValues.Write(new Services.Backend.GetTimeRequest()))), ServiceErrorCode.NotAuthenticated },
    };

    // A manual clock that never moves: every burst below falls in one rate window however busy the machine is.
    public async Task InitializeAsync() => _host = await HostFixture.StartAsync(new ManualServiceClock(new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc)));

    public async Task DisposeAsync()
    {
        // Clients go before the host, so none is left connected to a host that has already
        // stopped.
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }

        await _host.DisposeAsync();
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public async Task A_bad_message_gets_its_error_and_the_connection_goes_on(string what, byte[] message, int code)
    {
        using var socket = await RawSocket.OpenAsync(Port);
        await socket.SendAsync(message);

        var answer = await socket.AnswerAsync();
        Assert.True(answer.Frame is { Kind: ServiceFrame.ErrorKind }, what);
        Assert.Equal(code, RecordValues.Read<ServiceError>(answer.Frame!.Value.Body).Code);

        // The same socket must still serve a valid call. Id 8 differs from the 7 in the rows, so a
        // late answer to the bad message cannot pass for this one.
        await socket.SendAsync(Frame(ServiceOperations.Ping.Kind, 8, TypedValueCodec.Encode(RecordValues.Write(new PingBody(42)))));
        var ping = await socket.AnswerAsync();
        Assert.Equal(ServiceFrame.ResultKind, ping.Frame?.Kind);
        Assert.Equal(8u, ping.Frame!.Value.RequestId);
    }

    /// <summary>
    /// Against the last row, which is let through, each of the others changes one condition: no
    /// login, or another kind of call. Both must end in a close.
    /// </summary>
    [Theory]
    [InlineData("a game submission before any login", false, 431, true)]
    [InlineData("another call after a login", true, 409, true)]
    [InlineData("a game submission after a login", true, 431, false)]
    public async Task Only_a_logged_in_players_game_submission_may_pass_the_message_limit_with_its_replay(string what, bool logIn, ushort kind, bool closed)
    {
        using var socket = await RawSocket.OpenAsync(Port);
        // The login's answer is awaited before the large message goes out, so the host has already
        // accepted the login when it judges the size.
        if (logIn)
        {
            var login = new Quillon.Services.Backend.DeviceLoginRequest { TitleId = "B9A3E", Id = "bulk-" + kind, CreateAccount = true };
            await socket.SendAsync(Frame(ServiceOperations.LoginWithCustomId.Kind, 1, TypedValueCodec.Encode(RecordValues.Write(login))));
            Assert.Equal(ServiceFrame.ResultKind, (await socket.AnswerAsync()).Frame?.Kind);
        }

        // Twice the limit in replay bytes alone, so the message is too big whatever the encoding
        // adds. The other kind carries bare bytes, since it should be closed for its size and
        // needs no valid request.
        var replay = new byte[_host.Host.Settings.MaxMessageBytes * 2];
        var body = kind == ServiceOperations.TournamentSubmitGameSession.Kind
            ? RecordValues.Write(new Quillon.Services.Tournaments.SubmitGameSessionRequest { SessionId = 1, MatchId = 1, Replay = replay })
            : TypedValue.Bytes(replay);
        await socket.SendAsync(Frame(kind, 2, TypedValueCodec.Encode(body)));

        var next = await socket.NextAsync();
        // Where the message may pass, an answer to request 2 is enough, be it a result or an
        // error: session 1 was never set up, so the test is about the size and not the submission.
        Assert.True(closed ? next.Closed == WebSocketCloseStatus.MessageTooBig : next.Frame?.RequestId == 2, what);
    }

    [Fact]
    public async Task An_oversized_message_closes_with_1009_and_a_third_malformed_one_within_ten_seconds_with_1008()
    {
        using (var socket = await RawSocket.OpenAsync(Port))
        {
            // One byte over the limit, the smallest size that must be refused. The close ends this
            // socket, so the second half opens its own.
            await socket.SendAsync(new byte[_host.Host.Settings.MaxMessageBytes + 1]);
            Assert.Equal(WebSocketCloseStatus.MessageTooBig, (await socket.NextAsync()).Closed);
        }

        using (var socket = await RawSocket.OpenAsync(Port))
        {
            for (var i = 0; i < 2; i++)
            {
                await socket.SendAsync([1, 2]);
                Assert.Equal(ServiceFrame.ErrorKind, (await socket.NextAsync()).Frame?.Kind);
            }

            // The third bad message still gets its error frame first and the close follows, so two
            // reads are needed in this order.
            await socket.SendAsync([1, 2]);
            Assert.Equal(ServiceFrame.ErrorKind, (await socket.NextAsync()).Frame?.Kind);
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, (await socket.NextAsync()).Closed);
        }
    }

    [Theory]
    [InlineData("property writes", 30, 20)]
    [InlineData("publishes", 20, 10)]
    [InlineData("new channel subscriptions", 14, 10)]
    public void Past_its_rate_a_connection_is_answered_rate_limited(string what, int calls, int allowed)
    {
        var player = InRoomAndChat();

        // All sent at once, so the host sees them within a moment however busy the machine is.
        var outcomes = new ServiceError?[calls];
        var answered = 0;
        for (var i = 0; i < calls; i++)
        {
            // The callbacks can run after the loop has moved on, and they would all share the one
            // loop variable. Without this copy a late failure would write to outcomes[calls], past
            // the end of the array.
            var index = i;
            Action<object> ok = _ => answered++;
            // Success leaves the outcome null and only counts the answer, so null in outcomes
            // means passed once all answers are in.
            Action<ServiceError> fail = error =>
            {
                outcomes[index] = error;
                answered++;
            };
            switch (what)
            {
                case "property writes":
                    // The key carries the player's own id, which the room lets a member write, so
                    // a refusal here can come from the rate and not from the room's rules.
                    player.Realtime.SetRoomProperties(new SetRoomPropertiesRequest { Properties = TypedValueMap.Of(("TeamConfig_" + player.Id, TypedValue.TextArray([player.Id, index.ToString(System.Globalization.CultureInfo.InvariantCulture)]))) }, ok, fail);
                    break;
                case "publishes":
                    player.Chat.Publish(new ChatPublishRequest { Channel = "rates", Payload = TypedValue.Int32(index) }, ok, fail);
                    break;
                default:
                    // A new channel name per call, because the limit under test is on new
                    // subscriptions.
                    player.Chat.Subscribe(new ChatSubscribeRequest { Channel = "c" + index }, ok, fail);
                    break;
            }
        }

        player.PumpUntil(() => answered == calls, "every answer");
        var limited = outcomes.Count(error => error?.Code == ServiceErrorCode.RateLimited);
        Assert.True(limited >= 1, $"{what}: none of {calls} was limited");
        // Two more than the allowed number may pass. For 30 writes with 20 allowed, at most 22
        // pass and at least 8 are limited; for 14 subscriptions with 10 allowed, at least 2 are.
        Assert.True(calls - limited <= allowed + 2, $"{what}: {calls - limited} of {calls} passed");
        Assert.All(outcomes, error => Assert.True(error is null || error.Code == ServiceErrorCode.RateLimited, error?.ToString()));
    }

    [Fact]
    public void Values_past_the_size_bounds_are_refused_by_name()
    {
        var player = InRoomAndChat();

        var big = player.TryWrite(TypedValueMap.Of(("big", TypedValue.Bytes(new byte[17 * 1024]))));
        // 65 small values under different keys, so the number of entries is what breaks the bound
        // and not their size.
        var many = player.TryWrite(new TypedValueMap(Enumerable.Range(0, 65).Select(i => new KeyValuePair<string, TypedValue>("key" + i, TypedValue.Int32(i)))));
        var payload = player.Run<ChatPublishResult>((ok, fail) => player.Chat.Publish(new ChatPublishRequest { Channel = "rates", Payload = TypedValue.Bytes(new byte[5 * 1024]) }, ok, fail));

        Assert.Equal(ServiceErrorCode.DataLengthExceeded, big.Error?.Code);
        Assert.Contains("\"big\"", big.Error!.Message);
        Assert.Equal(ServiceErrorCode.TooManyEntries, many.Error?.Code);
        Assert.Equal(ServiceErrorCode.DataLengthExceeded, payload.Error?.Code);
    }

    /// <summary>A player's stored record passes the codec's 4 KiB text default: a text may take the whole message.</summary>
    [Theory]
    [InlineData(4096 + 200, true)]
    [InlineData(70 * 1024, false)]
    public void A_text_up_to_the_message_limit_reaches_the_backend(int length, bool stored)
    {
        // The rows are 4296 and 71680 characters. Each x is one byte in UTF-8, so the length is
        // also the size of the text in bytes.
        var player = InRoomAndChat();

        var written = player.Run<Services.Backend.UpdateUserDataResult>((ok, fail) => player.Backend.UpdateUserData(
            new Services.Backend.UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["PLAYER_JSON"] = new string('x', length) } }, ok, fail));

        Assert.Equal(stored, written.Error is null);
    }

    /// <summary>
    /// Builds one message: the kind in bytes 0 and 1, the request id in bytes 2 to 5, both
    /// little-endian, then the body. Kind 431 with id 2 starts AF 01 02 00 00 00. It checks
    /// nothing, so tests can pass unknown kinds and broken bodies.
    /// </summary>
    public static byte[] Frame(ushort kind, uint id, byte[] body)
    {
        var bytes = new byte[ServiceFrame.HeaderBytes + body.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, kind);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(2), id);
        body.CopyTo(bytes, ServiceFrame.HeaderBytes);
        return bytes;
    }

    private int Port => _host.Host.ServicesEndPoint.Port;

    /// <summary>
    /// The order matters: the login comes before the two connections, and the room and the "rates"
    /// channel must exist before a test writes properties or publishes. The player is added to
    /// _owned first, so it is disposed even if a later step fails.
    /// </summary>
    private NetPlayer InRoomAndChat()
    {
        var player = _host.Player("bounded");
        _owned.Add(player);
        player.LogIn("device-bounded");
        player.ConnectRealtime();
        player.ConnectChat();
        player.Expect<RealtimeRoom>((ok, fail) => player.Realtime.CreateRoom(new CreateRoomRequest { Name = "bounds", Options = new RoomOptions { MaxPlayers = 2 } }, ok, fail));
        player.Expect<ChatSubscribeResult>((ok, fail) => player.Chat.Subscribe(new ChatSubscribeRequest { Channel = "rates" }, ok, fail));
        return player;
    }
}
