/*
 * Collects log messages in a concurrent queue, since several threads may write at once, each with
 * the managed id of the thread that called Write.
 */
using System.Collections.Concurrent;
using Quillon.Engine.Core;

namespace Quillon.Game.Tests.Backend.Support;

/// <summary>Keeps each engine log line with the thread that wrote it.</summary>
public sealed class ThreadRecordingLogSink : ILogSink
{
    private readonly ConcurrentQueue<(string Message, int Thread)> _lines = new();

    public IReadOnlyList<(string Message, int Thread)> Lines => _lines.ToArray();

    public void Write(LogLine line) => _lines.Enqueue((line.Message, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Takes the earliest line with this prefix and throws when there is none.
    /// </summary>
    public int ThreadOf(string start) => Lines.First(l => l.Message.StartsWith(start, StringComparison.Ordinal)).Thread;
}
