/*
 * Exercises the shared logger of Darevev: which lines pass a group's threshold, how prefixes,
 * colours and arguments shape the text, and where the result goes. Almost every test begins with
 * Shared, which resets the global logger to a capturing sink and a fixed clock, then logs and
 * inspects the captured lines or the saved messages. LockstepLog calls end up in that same global
 * logger, so the reset must come before them. Because the state is static, a test must not count
 * on settings left by another.
 */
using Darevev;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Logging;

namespace Quillon.Game.Tests.App.Logging;

public sealed class LoggerTests
{
    /// <summary>
    /// The value is 13:04:05.067, in spite of the name. The 67 milliseconds have to appear padded
    /// as ".067" in every expected time stamp.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2024, 5, 6, 13, 4, 5, 67, TimeSpan.Zero);

    private readonly CaptureLineSink _sink = new();

    /// <summary>
    /// Returns the logger it has just installed, so changes made to the result also apply to lines
    /// that arrive through Log or LockstepLog.
    /// </summary>
    private Logger Shared() => Log.Reset(_sink, new FixedClock(Noon));

    /// <summary>
    /// The rows pin the thresholds that hold after a reset: Chat, for example, drops information
    /// but writes a warning, while General writes information.
    /// </summary>
    [Theory]
    [InlineData(ELogGroup.Chat, ELogSeverity.Info, false)]
    [InlineData(ELogGroup.Chat, ELogSeverity.Warning, true)]
    [InlineData(ELogGroup.Core, ELogSeverity.Info, false)]
    [InlineData(ELogGroup.Matchmaking, ELogSeverity.Error, true)]
    [InlineData(ELogGroup.General, ELogSeverity.Info, true)]
    [InlineData(ELogGroup.Framework, ELogSeverity.Info, true)]
    [InlineData(ELogGroup.Camera, ELogSeverity.Info, false)]
    [InlineData(ELogGroup.Gameplay, ELogSeverity.Info, true)]
    public void Shared_thresholds_decide_which_lines_are_written(ELogGroup group, ELogSeverity severity, bool written)
    {
        var log = Shared();
        // Only the three severities used in the rows are handled; a row with another one would log
        // nothing and so count zero lines.
        switch (severity)
        {
            case ELogSeverity.Info: log.Info(group, "x"); break;
            case ELogSeverity.Warning: log.Warning(group, "x"); break;
            case ELogSeverity.Error: log.Error(group, "x"); break;
        }

        Assert.Equal(written ? 1 : 0, _sink.Lines.Count);
    }

    /// <summary>
    /// A milestone passes a threshold of Warning yet reaches the sink as "info". It is weighed like
    /// a warning and written as information, so a threshold of Error drops it.
    /// </summary>
    [Theory]
    [InlineData(ELogGroup.Realtime, ELogSeverity.Warning, true)]
    [InlineData(ELogGroup.Chat, ELogSeverity.Warning, true)]
    [InlineData(ELogGroup.General, ELogSeverity.Info, true)]
    [InlineData(ELogGroup.Realtime, ELogSeverity.Error, false)]
    public void A_milestone_is_information_that_a_quieter_group_still_writes(ELogGroup group, ELogSeverity threshold, bool written)
    {
        var log = Shared();
        Log.SetSeverity(group, threshold);
        log.Milestone(group, "Connected to {0}.", "Realtime");
        Assert.Equal(written ? ["info"] : [], _sink.Lines.Select(line => line.Kind));
    }

    [Fact]
    public void Silenced_group_drops_even_exceptions()
    {
        var log = Shared();
        // None lies above everything, exceptions included. The exception in Chat afterwards shows
        // that the silence covers one group and not the logger.
        Log.SetSeverity(ELogGroup.Realtime, ELogSeverity.None);
        log.Exception(ELogGroup.Realtime, new InvalidOperationException("boom"));
        log.Error(ELogGroup.Realtime, "lost");
        log.Exception(ELogGroup.Chat, "kept");
        Assert.Single(_sink.Lines);
        Assert.Equal("error", _sink.Lines[0].Kind);
    }

    /// <summary>
    /// The time comes before the group, with no space between them and one space after the last
    /// prefix; with both switched off there is no leading space.
    /// </summary>
    [Theory]
    [InlineData(true, true, "[13:04:05.067][Realtime] hello")]
    [InlineData(true, false, "[13:04:05.067] hello")]
    [InlineData(false, true, "[Realtime] hello")]
    [InlineData(false, false, "hello")]
    public void Prefixes_follow_the_switches(bool timeStamp, bool group, string expected)
    {
        var log = Shared();
        log.EnableTimeStamp = timeStamp;
        log.EnableLogGroup = group;
        log.Warning(ELogGroup.Realtime, "hello");
        Assert.Equal(expected, _sink.Lines.Single().Line);
    }

    /// <summary>
    /// A channel is scaled to 255 and its fraction dropped: 0.5 gives 127.5, then 127, which is 7F.
    /// Alpha does not appear in the tag but counts in the comparison with black, so black at half
    /// alpha is still wrapped and opaque black is not.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "<color=#FF7F00>m</color>")]
    [InlineData(0f, 0f, 0f, 0.5f, "<color=#000000>m</color>")]
    [InlineData(0f, 0f, 0f, 1f, "m")]
    [InlineData(1f, 0f, 0f, 1f, "<color=#FF0000>m</color>")]
    public void Colours_other_than_black_wrap_the_message(float r, float g, float b, float a, string expected)
    {
        var log = Shared();
        log.EnableTimeStamp = false;
        log.EnableLogGroup = false;
        log.Info(new Quillon.Engine.Geometry.Color(r, g, b, a), "m");
        Assert.Equal(expected, _sink.Lines.Single().Line);
    }

    [Fact]
    public void GetFormat_gives_the_line_pattern()
    {
        var log = Shared();
        // The {0} is left in place for the message; prefixes and colour tag are already filled in
        // around it.
        Assert.Equal("[13:04:05.067][Realtime] <color=#FF7F00>{0}</color>", log.GetFormat(ELogGroup.Realtime, new Quillon.Engine.Geometry.Color(1f, 0.5f, 0f, 1f)));
        Assert.Equal("[13:04:05.067][General] {0}", log.GetFormat(ELogGroup.General, Logger.Black));
    }

    [Fact]
    public void Saved_lines_are_only_the_written_ones_with_their_prefixes()
    {
        var log = Shared();
        log.SaveMessages = true;
        // Information is below Chat's threshold, and the threshold is applied before saving, so
        // this line reaches neither the sink nor Messages.
        log.Info(ELogGroup.Chat, "dropped");
        log.Warning(ELogGroup.Chat, "kept");
        // Without a group the line belongs to General, as its prefix below shows.
        log.Info("general");
        Assert.Equal(new[] { "[13:04:05.067][Chat] kept", "[13:04:05.067][General] general" }, log.Messages);
        log.Clear();
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// Saving and writing are separate steps: the error is kept in Messages although the sink gets
    /// nothing.
    /// </summary>
    [Fact]
    public void Output_switch_off_keeps_saving_but_writes_nothing()
    {
        var log = Shared();
        log.SaveMessages = true;
        log.OutputToEngine = false;
        log.Error("quiet");
        Assert.Empty(_sink.Lines);
        Assert.Single(log.Messages);
    }

    /// <summary>
    /// Text passed without arguments must not be treated as a format. Formatting would throw on
    /// "{not a format}" and turn "{{0}}" into "{0}".
    /// </summary>
    [Theory]
    [InlineData("{not a format}")]
    [InlineData("{0} and {1}")]
    [InlineData("{{0}}")]
    public void Messages_with_braces_are_written_unchanged(string message)
    {
        var log = Shared();
        log.EnableTimeStamp = false;
        log.EnableLogGroup = false;
        // The cast picks the overload that takes an object; the next two calls cover the string
        // overload and the route through LockstepLog.
        log.Info((object)message);
        log.Info(message);
        LockstepLog.Framework.Info(message);
        Assert.All(_sink.Lines, l => Assert.Equal(message, l.Line));
        // Needed beside the check above, because Assert.All passes on an empty list.
        Assert.Equal(3, _sink.Lines.Count);
    }

    /// <summary>
    /// The threshold is tested before the text is built, so a dropped line costs no formatting. The
    /// counter stays at 0 for the information and reaches exactly 1 for the warning.
    /// </summary>
    [Fact]
    public void A_dropped_line_never_formats_its_arguments()
    {
        var log = Shared();
        var argument = new CountingFormattable();
        log.Info(ELogGroup.Chat, "value {0}", argument);
        Assert.Equal(0, argument.Calls);
        log.Warning(ELogGroup.Chat, "value {0}", argument);
        Assert.Equal(1, argument.Calls);
        Assert.EndsWith("value counted", _sink.Lines.Single().Line);
    }

    /// <summary>
    /// "{1}" asks for a second argument that is not there and "{0" is never closed; string.Format
    /// throws on both. The logger writes the raw format and a note with the number of arguments, so
    /// a bad log call cannot break its caller.
    /// </summary>
    [Theory]
    [InlineData("{1}", "[log format does not fit its 1 argument(s)]")]
    [InlineData("{0", "[log format does not fit its 1 argument(s)]")]
    public void A_mismatched_format_writes_the_raw_text_instead_of_throwing(string format, string note)
    {
        var log = Shared();
        log.EnableTimeStamp = false;
        log.EnableLogGroup = false;
        log.Error(format, 5);
        Assert.Equal(format + " " + note, _sink.Lines.Single().Line);
    }

    /// <summary>
    /// Standard .NET format items work, including specifiers: D3 pads 2 to "002".
    /// </summary>
    [Theory]
    [InlineData("score {0}:{1}", "score 2:1")]
    [InlineData("{0:D3}|{1}", "002|1")]
    public void Format_forms_use_composite_formatting(string format, string expected)
    {
        var log = Shared();
        log.EnableTimeStamp = false;
        log.EnableLogGroup = false;
        log.Info(ELogGroup.Gameplay, format, 2, 1);
        Assert.Equal(expected, _sink.Lines.Single().Line);
    }

    [Fact]
    public void Severities_map_to_engine_line_kinds_and_contexts_pass_through()
    {
        var log = Shared();
        // The context is an engine object handed on with the line; it is compared by reference
        // below, so the sink must receive this very object.
        var context = new Quillon.Engine.Objects.SceneObject("Context", new AppTestHost().Engine);
        log.Info(context, "a");
        log.Warning(ELogGroup.Gameplay, context, "b");
        log.Error(ELogGroup.Gameplay, context, Logger.Black, "c");
        log.Exception(context, "d");
        // Exceptions have no kind of their own and arrive as "error".
        Assert.Equal(new[] { "info", "warning", "error", "error" }, _sink.Lines.Select(l => l.Kind));
        Assert.All(_sink.Lines, l => Assert.Same(context, l.Context));
    }

    /// <summary>
    /// Four lines go through Framework and two through Core; an exception is written as its type
    /// name followed by its message.
    /// </summary>
    [Fact]
    public void Framework_lines_arrive_in_groups_5_and_6()
    {
        Shared();
        RuntimeHelpersTouch();
        LockstepLog.Framework.Info("f-info");
        LockstepLog.Framework.Warning("f-warn");
        LockstepLog.Framework.Error("f-error");
        LockstepLog.Framework.Exception(new InvalidOperationException("f-ex"));
        LockstepLog.Core.Info("c-info");
        LockstepLog.Core.Exception(new InvalidOperationException("c-ex"));
        var lines = _sink.Lines.Select(l => l.Kind + " " + l.Line).ToArray();
        Assert.Equal(6, lines.Length);
        // Only the start is compared, which leaves room for text after the message.
        Assert.StartsWith("info [13:04:05.067][Framework] f-info", lines[0]);
        Assert.StartsWith("warning [13:04:05.067][Framework] f-warn", lines[1]);
        Assert.StartsWith("error [13:04:05.067][Framework] f-error", lines[2]);
        Assert.StartsWith("error [13:04:05.067][Framework] System.InvalidOperationException: f-ex", lines[3]);
        Assert.StartsWith("info [13:04:05.067][FrameworkCore] c-info", lines[4]);
        Assert.StartsWith("error [13:04:05.067][FrameworkCore] System.InvalidOperationException: c-ex", lines[5]);
        // The casts pin the numeric values, so inserting a member earlier in ELogGroup fails here.
        Assert.Equal(ELogGroup.Framework, (ELogGroup)5);
        Assert.Equal(ELogGroup.FrameworkCore, (ELogGroup)6);
    }

    [Fact]
    public void Stack_trace_starts_at_the_caller_not_inside_the_logger()
    {
        var log = Shared();
        log.EnableStackTrace = true;
        CallSite(log);
        var line = _sink.Lines.Single().Line;
        // Drops the message and keeps what follows the first line break. Without a break IndexOf
        // gives -1, the slice starts at 0 and the next check fails on the message itself.
        var trace = line[(line.IndexOf('\n') + 1)..];
        // The first frame must be the method that called the logger, since that is the place a
        // reader looks for.
        Assert.Contains(nameof(CallSite), trace.Split('\n')[0]);
        Assert.DoesNotContain("Darevev.Logger", trace);
    }

    /// <summary>
    /// The overload without a group overwrites all 128 entries of the threshold table.
    /// </summary>
    [Fact]
    public void SetSeverity_for_all_groups_replaces_every_threshold()
    {
        var log = Shared();
        log.SetSeverity(ELogSeverity.Error);
        Assert.All(log.Severity, s => Assert.Equal(ELogSeverity.Error, s));
        Assert.Equal(128, log.Severity.Length);
    }

    [Fact]
    public void The_shared_logger_writes_to_the_engine_log_with_its_context()
    {
        var host = new AppTestHost();
        // The sink that forwards to the engine's log replaces the capturing one, so the result is
        // read from the host and not from _sink.
        var log = Log.Reset(EngineLogLineSink.Shared, new FixedClock(Noon));
        var context = new Quillon.Engine.Objects.SceneObject("Ball", host.Engine);
        log.Warning(ELogGroup.Gameplay, context, "bounce {0}", 3);
        log.Error(ELogGroup.Realtime, "lost");
        var lines = host.Log.Lines;
        Assert.Equal(2, lines.Count);
        Assert.Equal((Quillon.Engine.Core.LogLevel.Warning, "[13:04:05.067][Gameplay] bounce 3"), (lines[0].Level, lines[0].Message));
        Assert.Same(context, lines[0].Context);
        Assert.Equal(Quillon.Engine.Core.LogLevel.Error, lines[1].Level);
    }

    [Fact]
    public void Saved_lines_from_many_threads_are_all_kept()
    {
        var log = Shared();
        log.SaveMessages = true;
        // With output off the threads compete for the saved list alone, and the capturing sink is
        // not involved.
        log.OutputToEngine = false;
        Parallel.For(0, 8, worker =>
        {
            for (int i = 0; i < 500; i++)
            {
                LockstepLog.Core.Warning("worker " + worker);
            }
        });
        // 8 workers times 500 lines; an unguarded list would lose entries or throw under this
        // load.
        Assert.Equal(4000, log.Messages.Count);
    }

    /// <summary>
    /// Inlining would remove this method's frame from the stack, and the trace test looks for its
    /// name.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void CallSite(Logger log) => log.Info("traced");

    // The facade installs the framework sinks on its first use; make sure that has happened.
    private static void RuntimeHelpersTouch() => Assert.NotNull(Log.Instance);

    /// <summary>
    /// Counts how often it is turned into text, which reveals whether the logger formatted a line
    /// at all.
    /// </summary>
    private sealed class CountingFormattable : IFormattable
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Composite formatting calls this overload for an argument that is IFormattable.
        /// </summary>
        public string ToString(string? format, IFormatProvider? formatProvider)
        {
            Calls++;
            return "counted";
        }

        /// <summary>
        /// Routed through the counting overload, so a plain ToString call cannot go unnoticed.
        /// </summary>
        public override string ToString() => ToString(null, null);
    }
}
