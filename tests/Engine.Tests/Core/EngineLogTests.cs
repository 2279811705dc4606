/*
 * Checks that EngineLog hands its lines to the sinks added to it, and what two kinds of sink do
 * with them. The capture sink keeps lines for the tests to read back, with level, context and
 * stack trace, while the console sink writes text to a given writer. Sinks are added before
 * logging, since the tests expect to find the lines there afterwards. Further tests cover logging
 * from several threads and a sink that throws.
 */
using Quillon.Engine.Core;

namespace Quillon.Engine.Tests.Core;

public class EngineLogTests
{
    [Fact]
    public void CaptureSinkKeepsLevelContextAndStackTraceInOrder()
    {
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var context = new object();

        log.Info("LoadApp.Start()");
        log.Warning("careful", context);
        log.Write(LogLevel.Error, "broken", context, "at Somewhere()");

        var lines = sink.Lines;
        Assert.Equal(new[] { "LoadApp.Start()", "careful", "broken" }, lines.Select(l => l.Message));
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, lines.Select(l => l.Level));
        Assert.Null(lines[0].Context);
        Assert.Same(context, lines[1].Context);
        Assert.Equal("at Somewhere()", lines[2].StackTrace);
        // A line logged without a stack trace carries an empty string, whereas a missing context
        // is null.
        Assert.Equal("", lines[0].StackTrace);
    }

    [Theory]
    [InlineData("<color=yellow>PLAYFAB_LOGIN_AS_GUEST</color>", "PLAYFAB_LOGIN_AS_GUEST")]
    [InlineData("<b>Quillon</b> <i>v1</i> <size=40>big</size>", "Quillon v1 big")]
    [InlineData("a <none> tag and 3 < 4 stay", "a <none> tag and 3 < 4 stay")]
    public void TheConsoleSinkWritesPlainTextWithoutMarkup(string message, string written)
    {
        var text = new StringWriter();
        var log = new EngineLog();
        log.AddSink(new ConsoleLogSink(text));

        log.Warning(message);

        Assert.Equal("[Warning] " + written + Environment.NewLine, text.ToString());
    }

    [Fact]
    public void LinesFromManyThreadsAreAllKept()
    {
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);

        // Eight work items write 500 lines each, 4000 in all. Parallel.For decides how many
        // threads serve them, but within one item the lines are logged in sequence.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++) log.Info("thread " + t + " line " + i);
        });

        var messages = sink.Messages;
        Assert.Equal(4000, messages.Count);
        // The count alone would miss one line lost and another stored twice, so the texts must
        // differ as well.
        Assert.Equal(4000, messages.Distinct().Count());
        for (int t = 0; t < 8; t++)
        {
            var own = messages.Where(m => m.StartsWith("thread " + t + " ", StringComparison.Ordinal)).ToList();
            // Items may interleave freely, but the lines of one item must keep the order in which
            // they were logged.
            Assert.Equal(Enumerable.Range(0, 500).Select(i => "thread " + t + " line " + i), own);
        }
    }

    [Fact]
    public void AFailingSinkDoesNotStopTheOthers()
    {
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        // Added ahead of the capture sink, so the failure comes before the sink that must still
        // get the line. The exception may not reach the caller either, or the test would end at
        // log.Error.
        log.AddSink(new ThrowingSink());
        log.AddSink(sink);

        log.Error("still here");

        Assert.True(sink.Contains("still here"));
    }

    [Fact]
    public void ExceptionLineCarriesTheStackTrace()
    {
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        Exception caught;
        // An exception gets its stack trace when it is thrown, so it is really thrown and caught
        // here. The trace then names this test method, which the last assertion looks for.
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (Exception e)
        {
            caught = e;
        }

        log.Exception(caught, "LoadApp: music failed: boom");

        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal("LoadApp: music failed: boom", line.Message);
        Assert.Contains(nameof(ExceptionLineCarriesTheStackTrace), line.StackTrace);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLine line) => throw new IOException("disk full");
    }
}
