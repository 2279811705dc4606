using System.Diagnostics;
using System.Globalization;
using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;
using Quillon.Services.Time;

namespace Quillon.Tools.Bench;

/// <summary>
/// Relay threads serving rooms of 4 synthetic runners each (100 rooms on the shipped relay threads unless told): every runner sends
/// its input packet every frame (the newest tick and two unconfirmed ones repeated), a ping every 100 ms and its
/// checksum every 60th tick, and reads all the relay sends it. The relay ticks 240 times a second of game time.
/// With several threads the relay deals the rooms to its shares in turn, and each bench thread drives the runners
/// of its share's rooms and times its share's tick, all threads in step. The figures are the time of one share's
/// tick (target: p99 under 2 ms), wall and on the thread's own clock (which a busy machine's other work leaves
/// out), and what a tick allocates.
/// </summary>
public static partial class RelayRoomsBench
{
    public const string Name = "relay-rooms";

    private const int StepsPerFrame = 4;

    /// <param name="threads">The relay threads; 0 takes the shipped "relayThreads" of data/server.json.</param>
    public static int Run(int rooms = 100, int seconds = 60, int threads = 0)
    {
        if (threads == 0)
        {
            var data = Quillon.Simulation.Match.Data.MatchData.FindDataRoot();
            threads = RelaySettings.Load(Path.Combine(data, "services.json"), Path.Combine(data, "server.json")).Threads;
        }

        if (rooms < 1 || seconds < 2 || threads < 1 || threads > RelaySettings.MaxThreads)
        {
            Console.Error.WriteLine($"relay-rooms: --rooms at least 1, --seconds at least 2, --threads 1..{RelaySettings.MaxThreads}");
            return 1;
        }

        var clock = new ManualServiceClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var relay = new LockstepRelay(RelaySettings.Default with { Threads = threads }, clock);
        var shares = Enumerable.Range(0, threads).Select(_ => new List<Runner>()).ToArray();
        var config = new byte[2048];
        for (var r = 0; r < rooms; r++)
        {
            var room = "room-" + r.ToString(CultureInfo.InvariantCulture);
            relay.RoomCreated(room, 4);
            for (var m = 0; m < 4; m++)
            {
                var user = room + "-member-" + m.ToString(CultureInfo.InvariantCulture);
                relay.MemberJoined(room, user, m + 1, spectator: false);
                shares[r % threads].Add(new Runner(relay.Connect(room, user)!, m));
            }

            relay.PropertyPublished(room, LockstepRelay.RuntimeConfigKey, config);
        }

        var step = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / (60 * StepsPerFrame));
        var runners = shares.SelectMany(share => share).ToList();
        relay.Tick();
        runners.ForEach(r => r.Read());
        relay.Tick();
        var start = clock.UtcNow;
        var steps = seconds * 60 * StepsPerFrame;
        var warmup = 60 * StepsPerFrame;
        var timings = shares.Select(_ => new ShareTimes(steps)).ToArray();
        using var inStep = new Barrier(threads);
        void Drive(int share)
        {
            var times = timings[share];
            for (var i = -warmup; i < steps; i++)
            {
                if (share == 0)
                {
                    clock.Advance(step);
                }

                inStep.SignalAndWait();
                if (i % StepsPerFrame == 0)
                {
                    var due = (int)((clock.UtcNow - start).Ticks * 60 / TimeSpan.TicksPerSecond);
                    foreach (var runner in shares[share])
                    {
                        runner.Frame(due, clock.UtcNow.Ticks / 10);
                    }
                }

                var before = GC.GetAllocatedBytesForCurrentThread();
                var cpuBefore = ThreadClock.Microseconds();
                var began = Stopwatch.GetTimestamp();
                relay.Tick(share);
                var elapsed = Stopwatch.GetElapsedTime(began);
                var cpu = ThreadClock.Microseconds() - cpuBefore;
                if (i >= 0)
                {
                    times.Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    times.Wall[i] = elapsed.TotalMilliseconds * 1000;
                    times.Cpu[i] = cpu;
                }

                foreach (var runner in shares[share])
                {
                    runner.Read();
                }

                inStep.SignalAndWait();
            }
        }

        var collections = Enumerable.Range(0, 3).Select(GC.CollectionCount).ToArray();
        var others = Enumerable.Range(1, threads - 1).Select(share => new Thread(() => Drive(share)) { IsBackground = true, Name = "Relay share " + share }).ToList();
        others.ForEach(thread => thread.Start());
        Drive(0);
        others.ForEach(thread => thread.Join());

        collections = [.. Enumerable.Range(0, 3).Select(generation => GC.CollectionCount(generation) - collections[generation])];
        var wall = timings.SelectMany(t => t.Wall).Order().ToArray();
        var cpuTimes = timings.SelectMany(t => t.Cpu).Order().ToArray();
        double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
        var confirmed = relay.FindRoom("room-0")!.ConfirmedTick;
        var sets = runners.Min(r => r.Sets);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "relay-rooms: {0} rooms x 4 links on {1} relay thread(s), {2} ticks of each ({3} s of game time at {4} Hz): per share tick p50 {5:F1} us, p99 {6:F1} us, max {7:F1} us; on the thread's clock p50 {8:F1} us, p99 {9:F1} us; {10:F1} bytes allocated per tick, collections of generation 0/1/2 in the run {13}; {11} ticks confirmed, every runner read at least {12} sets",
            rooms, threads, steps, seconds, 60 * StepsPerFrame, P(wall, 0.5), P(wall, 0.99), wall[^1], P(cpuTimes, 0.5), P(cpuTimes, 0.99),
            (double)timings.Sum(t => t.Allocated) / (steps * threads), confirmed, sets, string.Join("/", collections)));
        return P(wall, 0.99) < 2000 && sets >= seconds * 60 - 10 ? 0 : 1;
    }

    private sealed class ShareTimes(int steps)
    {
        public double[] Wall { get; } = new double[steps];

        public double[] Cpu { get; } = new double[steps];

        public long Allocated { get; set; }
    }

    /// <summary>The calling thread's own CPU time (Linux), so a tick's figure leaves out the time other programs took the core.</summary>
    private static partial class ThreadClock
    {
        private const int ThreadCpuTime = 3;

        public static double Microseconds() =>
            OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out var time) == 0 ? time.Seconds * 1e6 + time.Nanoseconds / 1e3 : double.NaN;

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
        private static partial int ClockGetTime(int clock, out TimeSpec time);

        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }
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
