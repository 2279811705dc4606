/*
 * Runs six chat and team components in one engine over one in-process world, once joined in a
 * party and once apart, and compares the two runs. Measure builds the world, lets it settle,
 * clears the counters and then steps frames by hand on manual clocks, while Publish rewrites the
 * member records at a fixed beat. Each chat client is wrapped in a CountingChatClient, and the six
 * wrappers share one Counts. Run subtracts the allocations of the run without a party and turns
 * traffic and difference into an exit code.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Darevev;
using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Chat.InProcess;
using Quillon.Services.Time;
using Quillon.Services.World;

namespace Quillon.Tools.Bench;

/// <summary>
/// A quiet party of 6 on the in-process world for 60 s of game time at 20 frames a second: every member publishes
/// its record once a second, as the menus do, and nothing else happens. It counts what the six chat clients send
/// (only the member records may go out: 6 a second) and the bytes the party services allocate in the frames between
/// two publications, against the same world and frames with no party (the difference is the reconciliation's).
/// </summary>
public static class PartyQuietBench
{
    public const string Name = "party-quiet";

    /// <summary>
    /// Game time per frame. Both clocks advance by it, and the number of frames and the publication
    /// beat are derived from it: 1 / 0.05 gives 20 frames a second.
    /// </summary>
    private const double FrameSeconds = 0.05;
    private const int Members = 6;

    public static int Run(int seconds = 60)
    {
        var withParty = Measure(seconds, party: true);
        var without = Measure(seconds, party: false);
        // Both runs step the same number of frames, so one quiet count serves for both. At 60 s
        // that is 1080, and 10,800 extra bytes would come out as 10.0 per frame.
        var perFrame = (withParty.QuietBytes - without.QuietBytes) / (double)withParty.QuietFrames;
        // One record per member per second: 6 * 60 = 360 by default. An exact match is required,
        // so a record missing or sent twice fails the run.
        var expected = Members * seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"party-quiet: {Members} members, {seconds} s: {withParty.Traffic.Records} member records sent (expected {expected}), other property writes {withParty.Traffic.OtherWrites}, channel messages {withParty.Traffic.Publishes}, private messages {withParty.Traffic.Private}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"party-quiet: {withParty.QuietFrames} quiet frames: {withParty.QuietBytes} bytes with the party, {without.QuietBytes} without: {perFrame:F1} bytes per frame for the reconciliation of {Members} members"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"party-quiet: {withParty.FrameMicroseconds:F1} us per frame for the six services with the party, {without.FrameMicroseconds:F1} without"));
        var quiet = withParty.Traffic.Records == expected && withParty.Traffic.OtherWrites == 0 && withParty.Traffic.Publishes == 0 && withParty.Traffic.Private == 0;
        // A difference below zero also passes, since the party then costs no more than the run
        // without it. The frame times are printed but do not affect the result.
        return quiet && perFrame <= 0 ? 0 : 1;
    }

    private static (Counts Traffic, long QuietBytes, int QuietFrames, double FrameMicroseconds) Measure(int seconds, bool party)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillon-party-bench-" + Guid.NewGuid().ToString("N"));
        var serviceClock = new ManualServiceClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        // Log lines go to a sink that drops them, so they neither mix with the report nor add
        // console writes to the timed frames.
        var log = Darevev.Log.Reset(new SilentLines(), TimeProvider.System);
        try
        {
            using var backend = BackendWorld.Open(new BackendWorldOptions { DatabasePath = Path.Combine(folder, "backend.db"), TitleId = "B9A3E" }, serviceClock);
            using var world = ServiceWorld.Open(backend, null, serviceClock);
            var counts = new Counts();
            var teams = new List<Team>();
            for (var i = 0; i < Members; i++)
            {
                // The database lies in a new folder, so each login has to create its account.
                var login = backend.LoginWithCustomId(new DeviceLoginRequest { Id = "bench-" + i.ToString(CultureInfo.InvariantCulture), CreateAccount = true, TitleId = "B9A3E" }).Value!;
                var holder = new SceneObject("Member" + i.ToString(CultureInfo.InvariantCulture), engine);
                var chat = holder.AddComponent<Darevev.Chat>();
                // The wrapper is in place before Connect, so what this client sends goes through
                // the counters. All six add to the same counts, which are therefore totals for the
                // party.
                chat.Client = new CountingChatClient(new LocalChatClient(world), counts);
                // The login is declared inside the loop, so each closure keeps the ticket of its
                // own member.
                chat.SessionTicket = () => login.SessionTicket;
                chat.SetServices(log);
                var team = holder.AddComponent<Team>();
                team.SetServices(log, chat);
                chat.Connect(login.PlayFabId);
                teams.Add(team);
            }

            void Frame()
            {
                // The service clock and the engine clock move by the same step before the engine
                // runs, so the world and the components agree on the time within the frame.
                serviceClock.Advance(TimeSpan.FromSeconds(FrameSeconds));
                clock.Advance(FrameSeconds);
                engine.RunFrame();
            }

            // Two seconds of game time (40 * 0.05) for the clients to connect before a team joins.
            for (var i = 0; i < 40; i++)
            {
                Frame();
            }

            if (party)
            {
                foreach (var team in teams)
                {
                    team.Join("QUIET", Members, false);
                    // Members join one after another: the next starts once this one is connected,
                    // or after 40 frames at the latest.
                    for (var i = 0; i < 40 && !team.IsConnected; i++)
                    {
                        Frame();
                    }
                }

                // Being connected is not enough: each team must also list all six players, and
                // that news needs further frames to reach everyone.
                for (var i = 0; i < 60 && teams.Any(team => team.Players.Count < Members); i++)
                {
                    Frame();
                }

                // A smaller party would give figures that mean nothing, so the bench stops here
                // instead of reporting them.
                if (teams.Any(team => team.Players.Count < Members))
                {
                    throw new InvalidOperationException("party-quiet: the party of 6 did not form");
                }
            }

            // Settle the joins (the last map, the first records) before counting.
            for (var i = 0; i < 60; i++)
            {
                // Publications fall on frames 0, 20 and 40 of these 60, so the counted loop, which
                // publishes again at its frame 0, carries on the beat of one a second.
                Publish(teams, i);
                Frame();
            }

            // Drops the traffic of connecting, joining and settling, leaving only what the loop
            // below sends.
            counts.Clear();
            long quietBytes = 0;
            var quietFrames = 0;
            // Rounded because the cast alone would cut a quotient lying just under a whole number
            // down by one.
            var frames = (int)Math.Round(seconds / FrameSeconds);
            var perSecond = (int)Math.Round(1 / FrameSeconds);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                Publish(teams, i);
                // Read after Publish, so the bytes cover the engine frame and the clock steps
                // only. The counter is per thread: allocations on other threads are not in it.
                var before = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                var after = GC.GetAllocatedBytesForCurrentThread();

                // The frame of a publication and the next, where the others take the records in, are not quiet.
                if (i % perSecond > 1)
                {
                    quietBytes += after - before;
                    quietFrames++;
                }
            }

            watch.Stop();
            return (counts, quietBytes, quietFrames, watch.Elapsed.TotalMilliseconds * 1000 / frames);
        }
        finally
        {
            // The world and the backend are disposed on leaving the try block, before this runs,
            // so they are closed by the time the folder is deleted. A failed delete with an
            // IOException leaves the folder behind without failing the bench.
            engine.Quit();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Once a second every member writes the same record again, as the menus' refresh does.</summary>
    private static void Publish(List<Team> teams, int frame)
    {
        if (frame % (int)Math.Round(1 / FrameSeconds) != 0)
        {
            return;
        }

        foreach (var team in teams)
        {
            // A team with no user id, or whose own player is not in its list, writes nothing.
            if (team.UserID is { } id && team.Players.Get(id) is { } me)
            {
                // The values are the same each time, and Run still expects a record for each
                // write: an unchanged record has to go out again.
                me.Data.Set("Bench", "HOME", 40, id, 3000, 2, 1200, 3, 0, "", 1);
            }
        }
    }

    /// <summary>
    /// A class, so that the wrappers and Measure hold the same instance. Clear must reset it in
    /// place, because a new object would not reach the clients.
    /// </summary>
    private sealed class Counts
    {
        public int Records { get; set; }

        public int OtherWrites { get; set; }

        public int Publishes { get; set; }

        public int Private { get; set; }

        public void Clear() => Records = OtherWrites = Publishes = Private = 0;
    }

    private sealed class SilentLines : ILogLineSink
    {
        public void WriteInfo(string line, object? context)
        {
        }

        public void WriteWarning(string line, object? context)
        {
        }

        public void WriteError(string line, object? context)
        {
        }
    }

    /// <summary>Passes every call through and counts what leaves for the world.</summary>
    private sealed class CountingChatClient(IChatClient inner, Counts counts) : IChatClient
    {
        public ChatClientState State => inner.State;

        public bool CanChat => inner.CanChat;

        public string? UserId => inner.UserId;

        public string? Region => inner.Region;

        /// <summary>
        /// Handlers attach to the inner client itself, here and in the events below, so the wrapper
        /// keeps no list and raises nothing.
        /// </summary>
        public event Action<ChatConnectResult>? Connected { add => inner.Connected += value; remove => inner.Connected -= value; }

        public event Action<DisconnectCause>? Disconnected { add => inner.Disconnected += value; remove => inner.Disconnected -= value; }

        public event Action<ChatChannelMessages>? ChannelMessagesReceived { add => inner.ChannelMessagesReceived += value; remove => inner.ChannelMessagesReceived -= value; }

        public event Action<ChatPrivateMessage>? PrivateMessageReceived { add => inner.PrivateMessageReceived += value; remove => inner.PrivateMessageReceived -= value; }

        public event Action<string, string>? UserSubscribed { add => inner.UserSubscribed += value; remove => inner.UserSubscribed -= value; }

        public event Action<string, string>? UserUnsubscribed { add => inner.UserUnsubscribed += value; remove => inner.UserUnsubscribed -= value; }

        public event Action<ChatPropertiesChange>? ChannelPropertiesChanged { add => inner.ChannelPropertiesChanged += value; remove => inner.ChannelPropertiesChanged -= value; }

        public event Action<ChatStatusUpdate>? StatusUpdated { add => inner.StatusUpdated += value; remove => inner.StatusUpdated -= value; }

        public int Pump() => inner.Pump();

        public void Connect(ChatConnectRequest request, Action<ChatConnectResult>? onResult, Action<ServiceError>? onError) => inner.Connect(request, onResult, onError);

        public void Disconnect() => inner.Disconnect();

        public void Subscribe(ChatSubscribeRequest request, Action<ChatSubscribeResult>? onResult, Action<ServiceError>? onError) => inner.Subscribe(request, onResult, onError);

        public void Unsubscribe(ChatUnsubscribeRequest request, Action<ChatUnsubscribeResult>? onResult, Action<ServiceError>? onError) => inner.Unsubscribe(request, onResult, onError);

        public void Publish(ChatPublishRequest request, Action<ChatPublishResult>? onResult, Action<ServiceError>? onError)
        {
            // Counted before the call is passed on, so a message the inner client turns down is
            // counted too.
            counts.Publishes++;
            inner.Publish(request, onResult, onError);
        }

        public void SendPrivateMessage(ChatPrivateMessageRequest request, Action<ChatPrivateMessageResult>? onResult, Action<ServiceError>? onError)
        {
            counts.Private++;
            inner.SendPrivateMessage(request, onResult, onError);
        }

        public void SetChannelProperties(ChatSetPropertiesRequest request, Action<ChatPropertiesResult>? onResult, Action<ServiceError>? onError)
        {
            foreach (var (key, _) in request.Properties)
            {
                // A member's record is the property keyed by the sender's own user id. Properties
                // are counted, not requests: a request from A1 with the keys A1 and X adds one
                // record and one other write.
                if (key == inner.UserId)
                {
                    counts.Records++;
                }
                else
                {
                    counts.OtherWrites++;
                }
            }

            inner.SetChannelProperties(request, onResult, onError);
        }

        public void AddFriends(ChatFriendsRequest request, Action<ChatFriendsResult>? onResult, Action<ServiceError>? onError) => inner.AddFriends(request, onResult, onError);

        public void RemoveFriends(ChatFriendsRequest request, Action<ChatFriendsResult>? onResult, Action<ServiceError>? onError) => inner.RemoveFriends(request, onResult, onError);

        public void SetOnlineStatus(ChatStatusRequest request, Action<ChatStatusResult>? onResult, Action<ServiceError>? onError) => inner.SetOnlineStatus(request, onResult, onError);

        public bool CanChatInChannel(string channel) => inner.CanChatInChannel(channel);

        public bool TryGetChannel(string channel, [NotNullWhen(true)] out ChatChannel? record) => inner.TryGetChannel(channel, out record);

        public void Flush() => inner.Flush();
    }
}
