using Quillon.Services.Relay;
using Quillon.Services.Relay.InProcess;
using Quillon.Services.Tests.Support;
using Quillon.Services.Time;

namespace Quillon.Services.Tests.Relay.Support;

/// <summary>
/// A small room owner for relay tests: one room, members joined with the ids and actor numbers it stamps,
/// protocol-level clients on in-process links, and a manual clock it steps.
/// </summary>
public sealed class RelayRig
{
    public const string Room = "5B3C1D2E-0000-4000-8000-00000000A1B2";

    private int _actors;

    public RelayRig(int slots = 4, RelaySettings? settings = null)
    {
        Relay = new LockstepRelay(settings ?? RelaySettings.Default, Clock, Log);
        Relay.RoomCreated(Room, slots);
    }

    public ManualServiceClock Clock { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

    public RecordingLogSink Log { get; } = new();

    public LockstepRelay Relay { get; }

    public RelayRoom Session => Relay.FindRoom(Room)!;

    public List<RelayTestClient> Clients { get; } = new();

    public void Join(string user, bool spectator = false) => Relay.MemberJoined(Room, user, ++_actors, spectator);

    /// <summary>Joins (when not yet in) and connects a runner that says hello.</summary>
    public RelayTestClient Connect(string user, bool spectator = false, LinkConditions? toRelay = null)
    {
        if (Relay.ActorOf(Room, user) == 0 || !Session.Roster.Any(r => r.UserId == user))
        {
            Join(user, spectator);
        }

        var client = new RelayTestClient(user, Relay.Connect(Room, user, toRelay) ?? throw new InvalidOperationException($"no link for {user}"));
        client.Hello();
        Clients.Add(client);
        return client;
    }

    public void Publish(byte[]? config = null) => Relay.PropertyPublished(Room, LockstepRelay.RuntimeConfigKey, config ?? [1, 2, 3]);

    /// <summary>Moves the clock on, lets the relay tick, and lets every client read.</summary>
    public void Step(TimeSpan by)
    {
        Clock.Advance(by);
        Tick();
    }

    public void Tick()
    {
        Relay.Tick();
        foreach (var client in Clients)
        {
            client.Pump();
        }
    }

    /// <summary>Steps to the due time of a tick of a session that started at <paramref name="start"/>.</summary>
    public void StepToDue(DateTime start, int tick)
    {
        var due = start + TimeSpan.FromTicks((tick * TimeSpan.TicksPerSecond + 59) / 60);
        if (due > Clock.UtcNow)
        {
            Clock.Set(due);
        }

        Tick();
    }
}
