using System.Diagnostics;
using System.Globalization;
using LiteNetLib;
using Quillon.Services.Calls;

namespace Quillon.Server;

/// <summary>
/// The UDP transport's own lines: without a logger it writes one console line per datagram that does not read, so
/// anyone who can reach the relay port could fill the host's output. Here each kind of line is counted, and a kind
/// is written once per interval with its count. Only the transport's fixed texts are kept, never its arguments (a
/// sender's address or bytes). The transport has one logger per process: every host attached hears the counts.
/// </summary>
internal sealed class RelayTransportLog : INetLogger
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    /// <summary>Kinds counted apart; past these the rest are counted together.</summary>
    private const int MaxKinds = 16;

    private const string OtherKind = "other lines";

    private static readonly RelayTransportLog Instance = new();

    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = [];
    private readonly Dictionary<string, (NetLogLevel Level, long Count)> _counts = new(StringComparer.Ordinal);
    private long _since = Stopwatch.GetTimestamp();
    private long _heard;

    /// <summary>Transport lines heard in this process since it started.</summary>
    public static long Heard => Interlocked.Read(ref Instance._heard);

    /// <summary>Makes the transport write to this logger, and the counts to <paramref name="sink"/> until disposed.</summary>
    public static IDisposable Attach(ILogSink sink)
    {
        lock (Instance._gate)
        {
            Instance._sinks.Add(sink);
            NetDebug.Logger = Instance;
        }

        return new Detach(sink);
    }

    /// <summary>Writes the counts when an interval has passed since the last were written, or at once when forced.</summary>
    public static void Flush(bool force = false) => Instance.Report(force);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        Interlocked.Increment(ref _heard);
        lock (_gate)
        {
            var kind = str ?? OtherKind;
            if (!_counts.ContainsKey(kind) && _counts.Count >= MaxKinds)
            {
                kind = OtherKind;
            }

            var (_, count) = _counts.GetValueOrDefault(kind);
            _counts[kind] = (level, count + 1);
        }

        Report(force: false);
    }

    private void Report(bool force)
    {
        List<(string Kind, NetLogLevel Level, long Count)> counts;
        ILogSink[] sinks;
        TimeSpan span;
        lock (_gate)
        {
            span = Stopwatch.GetElapsedTime(_since);
            if (_counts.Count == 0 || (!force && span < Interval))
            {
                return;
            }

            counts = [.. _counts.Select(entry => (entry.Key, entry.Value.Level, entry.Value.Count))];
            _counts.Clear();
            _since = Stopwatch.GetTimestamp();
            sinks = [.. _sinks];
        }

        foreach (var (kind, level, count) in counts)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"The UDP transport wrote \"{kind.Trim()}\" {count} times in {span.TotalSeconds:F0} s");
            foreach (var sink in sinks)
            {
                sink.Write(level == NetLogLevel.Info ? ServiceLogLevel.Info : ServiceLogLevel.Warning, "Relay", line);
            }
        }
    }

    private sealed class Detach(ILogSink sink) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0)
            {
                Flush(force: true);
                lock (Instance._gate)
                {
                    Instance._sinks.Remove(sink);
                }
            }
        }
    }
}
