/*
 * Wraps one connection and the three clients that share it, and turns their callback style into
 * calls that block. Run and Expect start a call and then pump all three clients until a callback
 * has fired, while notices that arrive meanwhile collect in the lists. LogIn has to come first: Id
 * and the requests of ConnectRealtime and ConnectChat take the player and the ticket from its
 * result.
 */
using System.Diagnostics;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Network.Client;
using Quillon.Services.Realtime;
using Quillon.Services.Values;

namespace Quillon.Server.Tests;

/// <summary>One game program's network clients on their own socket, and what they heard; calls wait (bounded) for their answers.</summary>
public sealed class NetPlayer : IDisposable
{
    public const string AppId = "5d0c8f3e-7a21-4b6e-9f04-c2e81a7d3b59";
    public const string AppVersion = "146011001";
    /// <summary>
    /// How long a wait for an answer may take before the test fails. Only a fault runs into it, so it is generous: the
    /// host shares the machine with the real-process runs and a whole suite beside it.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public NetPlayer(string name, int port, ILogSink log)
    {
        Name = name;
        Connection = new ServiceConnection("127.0.0.1", port, log);
        Backend = new NetworkBackendClient(Connection, "B9A3E", null, log);
        Realtime = new NetworkRealtimeClient(Connection, null, log);
        Chat = new NetworkChatClient(Connection, null, log);
        // Subscribed before a test can make a call, so the lists hold notices from the start.
        Realtime.RoomChanged += notice => RoomNotices.Add(notice);
        // A batch names its channel once, so each message is paired with it: three messages in a
        // batch add three entries.
        Chat.ChannelMessagesReceived += messages => ChannelMessages.AddRange(messages.Messages.Select(message => (messages.Channel, message)));
        Chat.ChannelPropertiesChanged += change => PropertyChanges.Add(change);
    }

    public string Name { get; }

    public ServiceConnection Connection { get; }

    public NetworkBackendClient Backend { get; }

    public NetworkRealtimeClient Realtime { get; }

    public NetworkChatClient Chat { get; }

    public LoginResult? Login { get; private set; }

    public string Id => Login?.PlayFabId ?? throw new InvalidOperationException(Name + " is not logged in");

    public List<RealtimeRoomNotice> RoomNotices { get; } = [];

    public List<(string Channel, ChatChannelMessage Message)> ChannelMessages { get; } = [];

    public List<ChatPropertiesChange> PropertyChanges { get; } = [];

    public void Pump()
    {
        Backend.Pump();
        Realtime.Pump();
        Chat.Pump();
    }

    /// <summary>Pumps until the condition holds; fails after the patience runs out.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        // The condition is tested before the first pump, so one that already holds returns at
        // once. The 2 ms sleep keeps the wait from spinning.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
            {
                throw new Xunit.Sdk.XunitException($"{Name}: {what} did not happen");
            }

            Pump();
            Thread.Sleep(2);
        }
    }

    /// <summary>Makes a call and waits for its answer: the result, or the error.</summary>
    public (T? Result, ServiceError? Error) Run<T>(Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        // Null stands for not answered yet, which is why T must be a class; a success callback
        // that passed null would wait until Patience runs out.
        T? result = null;
        ServiceError? error = null;
        call(value => result = value, failure => error = failure);
        PumpUntil(() => result is not null || error is not null, "an answer");
        return (result, error);
    }

    public T Expect<T>(Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        // An error becomes a test failure here, so a test that expects a refusal uses Run.
        var (result, error) = Run(call);
        return result ?? throw new Xunit.Sdk.XunitException($"{Name}: the call failed: {error}");
    }

    /// <summary>
    /// Expect throws before the assignment, so Login keeps its earlier value when a log-in fails.
    /// </summary>
    public LoginResult LogIn(string device) => Login = Expect<LoginResult>((ok, fail) =>
        Backend.LoginWithCustomId(new DeviceLoginRequest { Id = device, CreateAccount = true }, ok, fail));

    /// <summary>
    /// Either argument replaces the logged-in player's value, so a request can pair one player's id
    /// with another's ticket. Without playerId, Id throws if LogIn has not succeeded.
    /// </summary>
    public RealtimeConnectRequest RealtimeRequest(string? playerId = null, string? ticket = null) => new()
    {
        AppId = AppId,
        AppVersion = AppVersion,
        PlayerId = playerId ?? Id,
        SessionTicket = ticket ?? Login!.SessionTicket,
        NickName = Name,
    };

    public RealtimeConnectResult ConnectRealtime() => Expect<RealtimeConnectResult>((ok, fail) => Realtime.Connect(RealtimeRequest(), ok, fail));

    public ChatConnectResult ConnectChat() => Expect<ChatConnectResult>((ok, fail) => Chat.Connect(new ChatConnectRequest
    {
        AppId = AppId,
        AppVersion = AppVersion,
        PlayerId = Id,
        SessionTicket = Login!.SessionTicket,
        Status = 2,
    }, ok, fail));

    public (RoomOperationResult? Result, ServiceError? Error) TryWrite(TypedValueMap properties) =>
        Run<RoomOperationResult>((ok, fail) => Realtime.SetRoomProperties(new SetRoomPropertiesRequest { Properties = properties }, ok, fail));

    /// <summary>
    /// Closes the one connection that the three clients share.
    /// </summary>
    public void Dispose() => Connection.Dispose();
}
