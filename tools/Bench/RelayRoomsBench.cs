using System.Diagnostics;
using System.Globalization;
using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;
using Quillon.Services.Time;

namespace Quillon.Tools.Bench;

/// <summary>
/// One relay thread serving 100 rooms of 4 synthetic runners each: every runner sends its input packet
/// every frame (the newest tick and two unconfirmed ones repeated), a ping every 100 ms and its checksum
/// every 60th tick, and reads all the relay sends it. The relay ticks 240 times a second of game time; the
/// figure is the time of one relay tick over all rooms (target: p99 under 1 ms) and what it allocates.
/// </summary>
public static class RelayRoomsBench
{
    public const string Name = "relay-rooms";

    private const int StepsPerFrame = 4;

    public static int Run(int rooms = 100, int seconds = 60)
    {
        var clock = new ManualServiceClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var relay = new LockstepRelay(RelaySettings.Default, clock);
        var runners = new List<Runner>();
        var config = new byte[2048];
        for (var r = 0; r < rooms; r++)
        {
            var room = "room-" + r.ToString(CultureInfo.InvariantCulture);
            relay.RoomCreated(room, 4);
            for (var m = 0; m < 4; m++)
            {
                var user = room + "-member-" + m.ToString(CultureInfo.InvariantCulture);
                relay.MemberJoined(room, user, m + 1, spectator: false);
                runners.Add(new Runner(relay.Connect(room, user)!, m));
            }

            relay.PropertyPublished(room, LockstepRelay.RuntimeConfigKey, config);
        }

        var step = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / (60 * StepsPerFrame));
        relay.Tick();
        runners.ForEach(r => r.Read());
        relay.Tick();
        var start = clock.UtcNow;
        var steps = seconds * 60 * StepsPerFrame;
        var times = new double[steps];
        var warmup = 60 * StepsPerFrame;
        long allocated = 0;
        for (var i = -warmup; i < steps; i++)
        {
            clock.Advance(step);
            if (i % StepsPerFrame == 0)
            {
                var due = (int)((clock.UtcNow - start).Ticks * 60 / TimeSpan.TicksPerSecond);
                foreach (var runner in runners)
                {
                    runner.Frame(due, clock.UtcNow.Ticks / 10);
                }
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            var began = Stopwatch.GetTimestamp();
            relay.Tick();
            var elapsed = Stopwatch.GetElapsedTime(began);
            if (i >= 0)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = elapsed.TotalMilliseconds * 1000;
            }

            foreach (var runner in runners)
            {
                runner.Read();
            }
        }

        var busy = times.Where((_, k) => k % StepsPerFrame == 0).Order().ToArray();
        var idle = times.Where((_, k) => k % StepsPerFrame != 0).Order().ToArray();
        Console.WriteLine($"busy p50 {busy[busy.Length/2]:F1} p99 {busy[(int)(busy.Length*0.99)]:F1}; idle p50 {idle[idle.Length/2]:F1} p99 {idle[(int)(idle.Length*0.99)]:F1}; gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}");
        Array.Sort(times);
        var p50 = times[steps / 2];
        var p99 = times[(int)(steps * 0.99)];
        var confirmed = relay.FindRoom("room-0")!.ConfirmedTick;
        var sets = runners.Min(r => r.Sets);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "relay-rooms: {0} rooms x 4 links, {1} relay ticks ({2} s of game time at {3} Hz): p50 {4:F1} us, p99 {5:F1} us, max {6:F1} us per tick; {7:F1} bytes allocated per tick; {8} ticks confirmed, every runner read at least {9} sets",
            rooms, steps, seconds, 60 * StepsPerFrame, p50, p99, times[^1], (double)allocated / steps, confirmed, sets));
        return p99 < 1000 && sets >= seconds * 60 - 10 ? 0 : 1;
    }

    /// <summary>A runner that knows the relay's clock and plays on time: a protocol-level stand-in for a game program.</summary>
    private sealed class Runner(IRelayEndpoint endpoint, int slot)
    {
        private readonly byte[] _send = new byte[RelayWire.MaxMessageBytes];
        private readonly byte[] _receive = new byte[RelayWire.MaxMessageBytes];
        private readonly byte[] _input = new byte[4];
        private int _sent;
        private long _nextPing;

        public int Sets { get; private set; }

        public void Frame(int due, long microseconds)
        {
            var writer = new RelayWriter(_send);
            if (_sent == 0)
            {
                HelloMessage.Write(ref writer);
                endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
                writer = new RelayWriter(_send);
            }

            var newest = due + RelaySettings.Default.InputDelay;
            InputPacket.WriteCount(ref writer, 3);
            for (var tick = newest; tick > newest - 3; tick--)
            {
                _input[0] = (byte)tick;
                _input[1] = (byte)slot;
                InputPacket.WriteEntry(ref writer, Math.Max(tick, 1), new InputEntry(1, _input));
            }

            endpoint.Send(RelayChannel.UnreliableSequenced, writer.Written);
            _sent = newest;
            if (microseconds >= _nextPing)
            {
                _nextPing = microseconds + 100_000;
                writer = new RelayWriter(_send);
                new PingMessage(microseconds).Write(ref writer);
                endpoint.Send(RelayChannel.UnreliableSequenced, writer.Written);
            }

            if (due > 60 && due % 60 == 1)
            {
                writer = new RelayWriter(_send);
                new ChecksumMessage(due - 1, 0xC0FFEE).Write(ref writer);
                endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
            }
        }

        public void Read()
        {
            while (endpoint.TryReceive(_receive, out var length, out _))
            {
                if (length > 0 && (RelayMessageKind)_receive[0] == RelayMessageKind.ConfirmedSet)
                {
                    Sets++;
                }
            }
        }
    }
}
