/*
 * Turns log calls into finished lines and hands them to a sink, a saved list or both. The public
 * overloads fill in defaults for group, context and colour and meet in Write or WriteFormat, which
 * test the group's threshold before making any text. WriteLine then has Compose build the line in
 * a pooled StringBuilder, saves it if asked, and picks the sink method by severity. Thresholds and
 * group names sit in tables indexed by the group's number, so that number must be below
 * GroupCount. The saved messages are guarded by a lock; the thresholds and switches are not.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Geometry;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Darevev;

/// <summary>
/// Grouped logger: every line has a group and a severity, and a per-group threshold decides
/// whether it is written at all. The threshold test comes first so that a dropped line costs one
/// table read and formats nothing.
/// </summary>
public class Logger
{
    /// <summary>
    /// Sizes both the threshold and the name table. An ELogGroup value of 128 or more would make
    /// BuildGroupNames index past its array and the type fail to initialize, so raise this first,
    /// along with the number in SetSeverity's message.
    /// </summary>
    public const int GroupCount = 128;
    public const string FormatDefault = "{0}";
    /// <summary>
    /// Meant to be formatted twice: the first pass fills in the three colour bytes and turns the
    /// doubled braces into a placeholder for the text. The bytes 255, 128 and 0 give
    /// "&lt;color=#FF8000&gt;{0}&lt;/color&gt;". Compose writes the same shape piece by piece
    /// without using this constant.
    /// </summary>
    public const string FormatColored = "<color=#{0:X2}{1:X2}{2:X2}>{{0}}</color>";
    /// <summary>
    /// Doubles as the mark for "no colour": the overloads without a colour pass it, and Compose
    /// then leaves out the tags.
    /// </summary>
    public static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Compared with a squared distance, so it stands for a real distance of 0.00001. A single
    /// channel that differs by 1/255 squares to about 0.000015 and counts as another colour.
    /// </summary>
    private const float SameColourDistance = 1e-10f;
    /// <summary>
    /// Built once for all loggers, so writing a line does not have to convert the enum value to its
    /// name.
    /// </summary>
    private static readonly string[] GroupNames = BuildGroupNames();

    /// <summary>
    /// Holds the highest severity number each group still writes, indexed by the group's value.
    /// </summary>
    private readonly ELogSeverity[] _severity = new ELogSeverity[GroupCount];
    private readonly List<string> _messages = new();
    private readonly object _messagesGuard = new();

    public Logger()
        : this(EngineLogLineSink.Shared, TimeProvider.System)
    {
    }

    public Logger(ILogLineSink sink, TimeProvider clock)
    {
        Sink = sink ?? throw new ArgumentNullException(nameof(sink));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        // A new array holds None throughout, which would drop lines from Exception to Info, so the
        // table has to be filled before the first call.
        SetSeverity(ELogSeverity.Info);
    }

    /// <summary>
    /// Off by default, because when on, each written line captures a stack trace with file
    /// information.
    /// </summary>
    public bool EnableStackTrace { get; set; }

    public bool EnableTimeStamp { get; set; } = true;

    public bool EnableLogGroup { get; set; } = true;

    /// <summary>
    /// Turning this off keeps lines from the sink only; SaveMessages still collects them, so a test
    /// can read Messages without other output.
    /// </summary>
    public bool OutputToEngine { get; set; } = true;

    /// <summary>
    /// The list has no upper limit and grows until Clear is called.
    /// </summary>
    public bool SaveMessages { get; set; }

    public ILogLineSink Sink { get; set; }

    public TimeProvider Clock { get; set; }

    /// <summary>The saved lines, oldest first (a copy: framework lines may be appended from worker threads).</summary>
    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (_messagesGuard)
            {
                return _messages.ToArray();
            }
        }
    }

    /// <summary>
    /// This is the live table, not a copy: a caller that changes an entry changes that group's
    /// threshold at once.
    /// </summary>
    public ELogSeverity[] Severity => _severity;

    public void SetSeverity(ELogSeverity severity) => Array.Fill(_severity, severity);

    public void SetSeverity(ELogGroup group, ELogSeverity severity)
    {
        // The cast to uint makes a negative value very large (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)group >= GroupCount)
        {
            throw new ArgumentOutOfRangeException(nameof(group), group, "Logger.SetSeverity: group must be below 128");
        }

        _severity[(int)group] = severity;
    }

    public void Clear()
    {
        lock (_messagesGuard)
        {
            _messages.Clear();
        }
    }

    /// <summary>
    /// Severer means a smaller number, so a threshold of Warning (3) lets Error (2) and Warning (3)
    /// through and stops Info (4). A group outside the table gives false, so its lines are dropped
    /// quietly, whereas SetSeverity throws for it.
    /// </summary>
    public bool IsWritten(ELogGroup group, ELogSeverity severity)
        => (uint)group < GroupCount && _severity[(int)group] >= severity;

    /// <summary>The line pattern: prefixes, colour tags around "{0}" and the stack trace.</summary>
    public string GetFormat(ELogGroup group, Color colour)
    {
        var builder = Pool<StringBuilder>.Get();
        // Builders go back to the pool uncleared, so text from an earlier use has to be removed
        // here.
        builder.Clear();
        try
        {
            // The placeholder takes the place of the message, giving for example
            // "[14:05:09.037][Audio] {0}". The time is that of this call, not of a later line that
            // uses the pattern.
            Compose(builder, group, colour, FormatDefault);
            return builder.ToString();
        }
        finally
        {
            Pool<StringBuilder>.Return(builder);
        }
    }

    /// <summary>
    /// The overloads differ only in what they leave out: without a group the line goes to General,
    /// without a context the sink gets null, and without a colour the text stays untagged.
    /// </summary>
    public void Info(object? message) => Write(ELogSeverity.Info, ELogGroup.General, null, Black, message);
    public void Info(string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Info, ELogGroup.General, null, Black, format, args);
    public void Info(SceneObject? context, object? message) => Write(ELogSeverity.Info, ELogGroup.General, context, Black, message);
    public void Info(SceneObject? context, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Info, ELogGroup.General, context, Black, format, args);
    public void Info(Color colour, object? message) => Write(ELogSeverity.Info, ELogGroup.General, null, colour, message);
    public void Info(Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Info, ELogGroup.General, null, colour, format, args);
    public void Info(ELogGroup group, object? message) => Write(ELogSeverity.Info, group, null, Black, message);
    public void Info(ELogGroup group, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Info, group, null, Black, format, args);
    public void Info(ELogGroup group, SceneObject? context, object? message) => Write(ELogSeverity.Info, group, context, Black, message);
    public void Info(ELogGroup group, SceneObject? context, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Info, group, context, Black, format, args);
    public void Info(ELogGroup group, Color colour, object? message) => Write(ELogSeverity.Info, group, null, colour, message);
    public void Info(ELogGroup group, Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Info, group, null, colour, format, args);
    public void Info(ELogGroup group, SceneObject? context, Color colour, object? message) => Write(ELogSeverity.Info, group, context, colour, message);
    public void Info(ELogGroup group, SceneObject? context, Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Info, group, context, colour, format, args);

    /// <summary>
    /// An information line a quieter group still writes: a rare turn of a connection (begun, made) that people and
    /// scripts read the log for. It is written whenever the group writes warnings, so only a group switched off drops it.
    /// </summary>
    public void Milestone(ELogGroup group, string format, params ReadOnlySpan<object?> args)
    {
        // Tests against Warning although the line is an information line. Thresholds of Error and
        // Exception therefore drop it too, not just None.
        if (!IsWritten(group, ELogSeverity.Warning))
        {
            return;
        }

        // Goes straight to WriteLine, since WriteFormat would test again at Info and drop the
        // line. Passing Info here still sends it to the sink's information method.
        WriteLine(ELogSeverity.Info, group, null, Black, FormatText(format, args));
    }

    /// <summary>
    /// Same defaults as the Info overloads; only the severity differs, and with it the threshold
    /// test and the sink method.
    /// </summary>
    public void Warning(object? message) => Write(ELogSeverity.Warning, ELogGroup.General, null, Black, message);
    public void Warning(string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Warning, ELogGroup.General, null, Black, format, args);
    public void Warning(SceneObject? context, object? message) => Write(ELogSeverity.Warning, ELogGroup.General, context, Black, message);
    public void Warning(SceneObject? context, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Warning, ELogGroup.General, context, Black, format, args);
    public void Warning(Color colour, object? message) => Write(ELogSeverity.Warning, ELogGroup.General, null, colour, message);
    public void Warning(Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Warning, ELogGroup.General, null, colour, format, args);
    public void Warning(ELogGroup group, object? message) => Write(ELogSeverity.Warning, group, null, Black, message);
    public void Warning(ELogGroup group, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Warning, group, null, Black, format, args);
    public void Warning(ELogGroup group, SceneObject? context, object? message) => Write(ELogSeverity.Warning, group, context, Black, message);
    public void Warning(ELogGroup group, SceneObject? context, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Warning, group, context, Black, format, args);
    public void Warning(ELogGroup group, Color colour, object? message) => Write(ELogSeverity.Warning, group, null, colour, message);
    public void Warning(ELogGroup group, Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Warning, group, null, colour, format, args);
    public void Warning(ELogGroup group, SceneObject? context, Color colour, object? message) => Write(ELogSeverity.Warning, group, context, colour, message);
    public void Warning(ELogGroup group, SceneObject? context, Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Warning, group, context, colour, format, args);

    public void Error(object? message) => Write(ELogSeverity.Error, ELogGroup.General, null, Black, message);
    public void Error(string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Error, ELogGroup.General, null, Black, format, args);
    public void Error(SceneObject? context, object? message) => Write(ELogSeverity.Error, ELogGroup.General, context, Black, message);
    public void Error(SceneObject? context, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Error, ELogGroup.General, context, Black, format, args);
    public void Error(Color colour, object? message) => Write(ELogSeverity.Error, ELogGroup.General, null, colour, message);
    public void Error(Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Error, ELogGroup.General, null, colour, format, args);
    public void Error(ELogGroup group, object? message) => Write(ELogSeverity.Error, group, null, Black, message);
    public void Error(ELogGroup group, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Error, group, null, Black, format, args);
    public void Error(ELogGroup group, SceneObject? context, object? message) => Write(ELogSeverity.Error, group, context, Black, message);
    public void Error(ELogGroup group, SceneObject? context, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Error, group, context, Black, format, args);
    public void Error(ELogGroup group, Color colour, object? message) => Write(ELogSeverity.Error, group, null, colour, message);
    public void Error(ELogGroup group, Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Error, group, null, colour, format, args);
    public void Error(ELogGroup group, SceneObject? context, Color colour, object? message) => Write(ELogSeverity.Error, group, context, colour, message);
    public void Error(ELogGroup group, SceneObject? context, Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Error, group, context, colour, format, args);

    /// <summary>
    /// Exception has its own place in the threshold test, but WriteLine sends it to the sink's
    /// error method.
    /// </summary>
    public void Exception(object? message) => Write(ELogSeverity.Exception, ELogGroup.General, null, Black, message);
    public void Exception(string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Exception, ELogGroup.General, null, Black, format, args);
    public void Exception(SceneObject? context, object? message) => Write(ELogSeverity.Exception, ELogGroup.General, context, Black, message);
    public void Exception(SceneObject? context, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Exception, ELogGroup.General, context, Black, format, args);
    public void Exception(Color colour, object? message) => Write(ELogSeverity.Exception, ELogGroup.General, null, colour, message);
    public void Exception(Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Exception, ELogGroup.General, null, colour, format, args);
    public void Exception(ELogGroup group, object? message) => Write(ELogSeverity.Exception, group, null, Black, message);
    public void Exception(ELogGroup group, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Exception, group, null, Black, format, args);
    public void Exception(ELogGroup group, SceneObject? context, object? message) => Write(ELogSeverity.Exception, group, context, Black, message);
    public void Exception(ELogGroup group, SceneObject? context, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Exception, group, context, Black, format, args);
    public void Exception(ELogGroup group, Color colour, object? message) => Write(ELogSeverity.Exception, group, null, colour, message);
    public void Exception(ELogGroup group, Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Exception, group, null, colour, format, args);
    public void Exception(ELogGroup group, SceneObject? context, Color colour, object? message) => Write(ELogSeverity.Exception, group, context, colour, message);
    public void Exception(ELogGroup group, SceneObject? context, Color colour, string format, params ReadOnlySpan<object?> args) => WriteFormat(ELogSeverity.Exception, group, context, colour, format, args);

    private void Write(ELogSeverity severity, ELogGroup group, SceneObject? context, Color colour, object? message)
    {
        if (!IsWritten(group, severity))
        {
            return;
        }

        // ToString runs only after the threshold test, so an expensive one costs nothing for a
        // dropped line. A null message still writes a line, with its prefixes and empty text.
        WriteLine(severity, group, context, colour, message?.ToString() ?? string.Empty);
    }

    private void WriteFormat(ELogSeverity severity, ELogGroup group, SceneObject? context, Color colour, string format, ReadOnlySpan<object?> args)
    {
        if (!IsWritten(group, severity))
        {
            return;
        }

        // The arguments are formatted only now, once the line is known to be wanted.
        WriteLine(severity, group, context, colour, FormatText(format, args));
    }

    // A log call must never throw into the code it is describing: a format that does not fit its
    // arguments is written as it stands, with a note.
    private static string FormatText(string? format, ReadOnlySpan<object?> args)
    {
        if (format is null)
        {
            return string.Empty;
        }

        // Without arguments the text is not treated as a format, so a message such as "{x}" keeps
        // its braces and cannot fail.
        if (args.Length == 0)
        {
            return format;
        }

        try
        {
            // The invariant culture keeps logs alike on every machine: 1.5 is written with a point
            // whatever the local settings.
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // For example, "{0} of {1}" with one argument becomes "{0} of {1} [log format does not
            // fit its 1 argument(s)]". The argument values themselves are not shown.
            return format + " [log format does not fit its " + args.Length.ToString(CultureInfo.InvariantCulture) + " argument(s)]";
        }
    }

    /// <summary>
    /// Does not test the threshold, so callers must have done so before.
    /// </summary>
    private void WriteLine(ELogSeverity severity, ELogGroup group, SceneObject? context, Color colour, string text)
    {
        string line;
        var builder = Pool<StringBuilder>.Get();
        builder.Clear();
        try
        {
            Compose(builder, group, colour, text);
            // ToString copies the text, so the builder can return to the pool before the line is
            // saved or sent.
            line = builder.ToString();
        }
        finally
        {
            Pool<StringBuilder>.Return(builder);
        }

        if (SaveMessages)
        {
            // The lock covers only the list and is released before the sink is called, so a slow
            // sink does not hold up readers of Messages.
            lock (_messagesGuard)
            {
                _messages.Add(line);
            }
        }

        if (!OutputToEngine)
        {
            return;
        }

        switch (severity)
        {
            case ELogSeverity.Info:
                Sink.WriteInfo(line, context);
                break;
            case ELogSeverity.Warning:
                Sink.WriteWarning(line, context);
                break;
            // Error and Exception share this branch, because the sink has no separate method for
            // exceptions.
            default:
                Sink.WriteError(line, context);
                break;
        }
    }

    /// <summary>
    /// Reads the switches at each call, so a change takes effect with the next line. The order is
    /// time, group, a space, the text with or without colour tags, and then the stack trace on new
    /// lines.
    /// </summary>
    private void Compose(StringBuilder builder, ELogGroup group, Color colour, string text)
    {
        if (EnableTimeStamp)
        {
            builder.Append(CultureInfo.InvariantCulture, $"[{Clock.GetLocalNow():HH:mm:ss.fff}]");
        }

        if (EnableLogGroup)
        {
            builder.Append('[').Append(GroupName(group)).Append(']');
        }

        // One space separates the prefixes from the text; with both switched off the line begins
        // with the text itself.
        if (EnableTimeStamp || EnableLogGroup)
        {
            builder.Append(' ');
        }

        // Alpha counts in this comparison but is not part of the tag, so a half-transparent black
        // is tagged as #000000 instead of being left plain.
        if (SquaredDistance(colour, Black) < SameColourDistance)
        {
            builder.Append(text);
        }
        else
        {
            builder.Append("<color=#");
            AppendHexByte(builder, colour.R);
            AppendHexByte(builder, colour.G);
            AppendHexByte(builder, colour.B);
            builder.Append('>').Append(text).Append("</color>");
        }

        if (EnableStackTrace)
        {
            builder.Append('\n').Append(CallerStackTrace());
        }
    }

    /// <summary>
    /// Leaves out the square root, which is why SameColourDistance is a squared value.
    /// </summary>
    private static float SquaredDistance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }

    private static void AppendHexByte(StringBuilder builder, float component)
    {
        const string digits = "0123456789ABCDEF";
        // Expects 0 to 1 and cuts off the fraction: 0.5 gives 127.5, then 127, written as 7F.
        // Larger values wrap instead of stopping at FF: 2 gives 510, whose low byte is FE.
        byte value = unchecked((byte)(int)(component * 255f));
        // The upper four bits give the first digit and the lower four the second, so there are
        // always two digits, as the colour tag needs.
        builder.Append(digits[value >> 4]).Append(digits[value & 0xF]);
    }

    // The trace starts at the code that called the logger: the logger's and the facade's own frames
    // are left out, however many of them the call went through.
    private static string CallerStackTrace()
    {
        // Skips this method's own frame and asks for file names and line numbers, which appear
        // only where debug symbols are available.
        var frames = new StackTrace(1, true).GetFrames();
        int first = 0;
        // The length test comes first, so a trace made up only of logger frames ends the loop at
        // the end of the array and yields an empty trace.
        while (first < frames.Length && IsLoggerFrame(frames[first]))
        {
            first++;
        }

        return new StackTrace(frames[first..]).ToString();
    }

    private static bool IsLoggerFrame(StackFrame frame)
    {
        var type = frame.GetMethod()?.DeclaringType;
        // Walks outwards through the enclosing types, so code in a type nested in Logger or Log,
        // such as a lambda's closure class, counts as the logger's own. A frame without a
        // declaring type counts as the caller's.
        while (type is not null)
        {
            if (type == typeof(Logger) || type == typeof(Log))
            {
                return true;
            }

            type = type.DeclaringType;
        }

        return false;
    }

    /// <summary>
    /// The number is a fallback for groups outside the table. IsWritten drops their lines, but
    /// GetFormat makes no such test, and for group 200 gives the prefix [200].
    /// </summary>
    private static string GroupName(ELogGroup group)
        => (uint)group < GroupCount ? GroupNames[(int)group] : ((int)group).ToString(CultureInfo.InvariantCulture);

    private static string[] BuildGroupNames()
    {
        var names = new string[GroupCount];
        for (int i = 0; i < GroupCount; i++)
        {
            // Starts with numbers so that a value without an enum name, such as 10, still prints
            // as "10" rather than as nothing.
            names[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        foreach (var group in Enum.GetValues<ELogGroup>())
        {
            // Replaces the number wherever the enum has a name, so entry 44 becomes "Audio".
            names[(int)group] = group.ToString();
        }

        return names;
    }
}
