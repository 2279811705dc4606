/*
 * Gives code a static way to log: the methods pass their arguments unchanged to the Logger that
 * Instance returns, where the threshold test, formatting and output take place. The static
 * constructor installs the Framework and FrameworkCore methods as the lock-step library's sinks,
 * so library lines take the same path. Loggers made here go through ApplyGameThresholds, which
 * quietens a fixed list of groups. Reset swaps the logger, and later calls follow the new one
 * because Instance is read again on each call.
 */
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Geometry;
using Quillon.Lockstep.Logging;

namespace Darevev;

/// <summary>
/// The static face of the one shared <see cref="Logger"/>. Its first use also makes it the sink of the
/// lock-step framework's log and of the framework's deterministic core, so their lines carry groups.
/// </summary>
public static class Log
{
    /// <summary>
    /// These three repeat Logger's values, so callers of the facade need not name Logger itself.
    /// They are assigned in the static constructor.
    /// </summary>
    public static readonly Color Black;
    public static readonly string FormatDefault;
    public static readonly string FormatColored;

    /// <summary>
    /// Being an explicit static constructor, it runs before the first use of any static member
    /// here. Until something touches Log, the framework's sinks are not installed. The field
    /// initializers, InstanceRun among them, run before this body, so the logger store exists by
    /// the time a framework line can arrive.
    /// </summary>
    static Log()
    {
        Black = Logger.Black;
        FormatDefault = Logger.FormatDefault;
        FormatColored = Logger.FormatColored;
        InstallFrameworkSinks();
    }

    /// <summary>
    /// Only Reset assigns it. Code that keeps the returned Logger in a field of its own goes on
    /// writing to the old one after a Reset, so read it afresh instead.
    /// </summary>
    public static Logger Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    /// <summary>
    /// The factory supplies a logger with the game's thresholds when none has been set through
    /// Reset, so callers need no set-up call before their first line.
    /// </summary>
    private static readonly RunLocal<Logger> InstanceRun = new(() => CreateShared());

    /// <summary>A fresh shared logger with the game's thresholds, replacing the current one (used at start and by tests).</summary>
    public static Logger Reset(ILogLineSink sink, TimeProvider clock)
    {
        // A null sink or clock makes the Logger constructor throw before the assignment, so the
        // current logger stays in place. On success the old logger's saved messages, switches and
        // changed thresholds are left behind with it.
        Instance = CreateShared(sink, clock);
        return Instance;
    }

    /// <summary>
    /// Overwrites the thresholds of all groups, including the ones ApplyGameThresholds quietened.
    /// To combine both, call this first and the per-group overload afterwards.
    /// </summary>
    public static void SetSeverity(ELogSeverity severity) => Instance.SetSeverity(severity);

    public static void SetSeverity(ELogGroup group, ELogSeverity severity) => Instance.SetSeverity(group, severity);

    /// <summary>
    /// The cast to object selects the overload that takes a finished message; without it the
    /// compiler would choose the one that takes a format string.
    /// </summary>
    public static void FrameworkInfo(string message) => Instance.Info(ELogGroup.Framework, (object?)message);

    public static void FrameworkWarning(string message) => Instance.Warning(ELogGroup.Framework, (object?)message);

    public static void FrameworkError(string message) => Instance.Error(ELogGroup.Framework, (object?)message);

    /// <summary>
    /// The exception is turned into text with ToString, which for a standard exception includes its
    /// type, message and stack trace.
    /// </summary>
    public static void FrameworkException(System.Exception error) => Instance.Exception(ELogGroup.Framework, (object?)error);

    /// <summary>
    /// The core's lines get a group of their own, so its threshold can be set apart from that of
    /// the rest of the framework.
    /// </summary>
    public static void FrameworkCoreInfo(string message) => Instance.Info(ELogGroup.FrameworkCore, (object?)message);

    public static void FrameworkCoreWarning(string message) => Instance.Warning(ELogGroup.FrameworkCore, (object?)message);

    public static void FrameworkCoreError(string message) => Instance.Error(ELogGroup.FrameworkCore, (object?)message);

    public static void FrameworkCoreException(System.Exception error) => Instance.Exception(ELogGroup.FrameworkCore, (object?)error);

    /// <summary>
    /// Gets an information line through a group set to Warning, where Info would drop it. With the
    /// game's thresholds, a Lobby milestone is written while a Lobby Info line is not.
    /// </summary>
    public static void Milestone(ELogGroup group, string format, params ReadOnlySpan<object?> args) => Instance.Milestone(group, format, args);

    /// <summary>
    /// A call with a lone string binds to the format overload below, not to this one. That does no
    /// harm to braces, because the logger returns a format without arguments as it stands.
    /// </summary>
    public static void Info(object? message) => Instance.Info(message);
    /// <summary>
    /// The span parameter lets the compiler pass the arguments without allocating an array on the
    /// heap, though values such as numbers are still boxed. Info("{0} of {1}", 2, 5) writes "2 of
    /// 5" in the General group.
    /// </summary>
    public static void Info(string format, params ReadOnlySpan<object?> args) => Instance.Info(format, args);
    public static void Info(SceneObject? context, object? message) => Instance.Info(context, message);
    public static void Info(SceneObject? context, string format, params ReadOnlySpan<object?> args) => Instance.Info(context, format, args);
    public static void Info(Color colour, object? message) => Instance.Info(colour, message);
    public static void Info(Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Info(colour, format, args);
    /// <summary>
    /// The group decides whether the line appears: under the game's thresholds an Audio line is
    /// written at this severity and a Camera line is dropped.
    /// </summary>
    public static void Info(ELogGroup group, object? message) => Instance.Info(group, message);
    public static void Info(ELogGroup group, string format, params ReadOnlySpan<object?> args) => Instance.Info(group, format, args);
    public static void Info(ELogGroup group, SceneObject? context, object? message) => Instance.Info(group, context, message);
    public static void Info(ELogGroup group, SceneObject? context, string format, params ReadOnlySpan<object?> args) => Instance.Info(group, context, format, args);
    public static void Info(ELogGroup group, Color colour, object? message) => Instance.Info(group, colour, message);
    public static void Info(ELogGroup group, Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Info(group, colour, format, args);
    public static void Info(ELogGroup group, SceneObject? context, Color colour, object? message) => Instance.Info(group, context, colour, message);
    public static void Info(ELogGroup group, SceneObject? context, Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Info(group, context, colour, format, args);

    /// <summary>
    /// Warnings pass in the groups that ApplyGameThresholds quietens, since their threshold is
    /// Warning itself.
    /// </summary>
    public static void Warning(object? message) => Instance.Warning(message);
    public static void Warning(string format, params ReadOnlySpan<object?> args) => Instance.Warning(format, args);
    public static void Warning(SceneObject? context, object? message) => Instance.Warning(context, message);
    public static void Warning(SceneObject? context, string format, params ReadOnlySpan<object?> args) => Instance.Warning(context, format, args);
    public static void Warning(Color colour, object? message) => Instance.Warning(colour, message);
    public static void Warning(Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Warning(colour, format, args);
    public static void Warning(ELogGroup group, object? message) => Instance.Warning(group, message);
    public static void Warning(ELogGroup group, string format, params ReadOnlySpan<object?> args) => Instance.Warning(group, format, args);
    public static void Warning(ELogGroup group, SceneObject? context, object? message) => Instance.Warning(group, context, message);
    public static void Warning(ELogGroup group, SceneObject? context, string format, params ReadOnlySpan<object?> args) => Instance.Warning(group, context, format, args);
    public static void Warning(ELogGroup group, Color colour, object? message) => Instance.Warning(group, colour, message);
    public static void Warning(ELogGroup group, Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Warning(group, colour, format, args);
    public static void Warning(ELogGroup group, SceneObject? context, Color colour, object? message) => Instance.Warning(group, context, colour, message);
    public static void Warning(ELogGroup group, SceneObject? context, Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Warning(group, context, colour, format, args);

    /// <summary>
    /// Errors still pass when a group's threshold is lowered to Error, which drops its warnings and
    /// information lines.
    /// </summary>
    public static void Error(object? message) => Instance.Error(message);
    public static void Error(string format, params ReadOnlySpan<object?> args) => Instance.Error(format, args);
    public static void Error(SceneObject? context, object? message) => Instance.Error(context, message);
    public static void Error(SceneObject? context, string format, params ReadOnlySpan<object?> args) => Instance.Error(context, format, args);
    public static void Error(Color colour, object? message) => Instance.Error(colour, message);
    public static void Error(Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Error(colour, format, args);
    public static void Error(ELogGroup group, object? message) => Instance.Error(group, message);
    public static void Error(ELogGroup group, string format, params ReadOnlySpan<object?> args) => Instance.Error(group, format, args);
    public static void Error(ELogGroup group, SceneObject? context, object? message) => Instance.Error(group, context, message);
    public static void Error(ELogGroup group, SceneObject? context, string format, params ReadOnlySpan<object?> args) => Instance.Error(group, context, format, args);
    public static void Error(ELogGroup group, Color colour, object? message) => Instance.Error(group, colour, message);
    public static void Error(ELogGroup group, Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Error(group, colour, format, args);
    public static void Error(ELogGroup group, SceneObject? context, Color colour, object? message) => Instance.Error(group, context, colour, message);
    public static void Error(ELogGroup group, SceneObject? context, Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Error(group, context, colour, format, args);

    /// <summary>
    /// The message need not be an exception object: any value is written through its ToString. This
    /// is the last severity to be silenced, as only a threshold of None drops it.
    /// </summary>
    public static void Exception(object? message) => Instance.Exception(message);
    public static void Exception(string format, params ReadOnlySpan<object?> args) => Instance.Exception(format, args);
    public static void Exception(SceneObject? context, object? message) => Instance.Exception(context, message);
    public static void Exception(SceneObject? context, string format, params ReadOnlySpan<object?> args) => Instance.Exception(context, format, args);
    public static void Exception(Color colour, object? message) => Instance.Exception(colour, message);
    public static void Exception(Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Exception(colour, format, args);
    public static void Exception(ELogGroup group, object? message) => Instance.Exception(group, message);
    public static void Exception(ELogGroup group, string format, params ReadOnlySpan<object?> args) => Instance.Exception(group, format, args);
    public static void Exception(ELogGroup group, SceneObject? context, object? message) => Instance.Exception(group, context, message);
    public static void Exception(ELogGroup group, SceneObject? context, string format, params ReadOnlySpan<object?> args) => Instance.Exception(group, context, format, args);
    public static void Exception(ELogGroup group, Color colour, object? message) => Instance.Exception(group, colour, message);
    public static void Exception(ELogGroup group, Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Exception(group, colour, format, args);
    public static void Exception(ELogGroup group, SceneObject? context, Color colour, object? message) => Instance.Exception(group, context, colour, message);
    public static void Exception(ELogGroup group, SceneObject? context, Color colour, string format, params ReadOnlySpan<object?> args) => Instance.Exception(group, context, colour, format, args);

    /// <summary>
    /// The parameterless Logger writes to the engine log through EngineLogLineSink.Shared and takes
    /// its time stamps from the system clock.
    /// </summary>
    private static Logger CreateShared() => ApplyGameThresholds(new Logger());

    private static Logger CreateShared(ILogLineSink sink, TimeProvider clock) => ApplyGameThresholds(new Logger(sink, clock));

    /// <summary>
    /// A new Logger starts with its groups at Info, so only the exceptions to that are listed. A
    /// group added to ELogGroup writes information lines unless it is added here too.
    /// </summary>
    private static Logger ApplyGameThresholds(Logger logger)
    {
        ReadOnlySpan<ELogGroup> quieter =
        [
            ELogGroup.Core, ELogGroup.Database, ELogGroup.Entities, ELogGroup.Events, ELogGroup.Replay, ELogGroup.Camera,
            ELogGroup.Realtime, ELogGroup.Chat, ELogGroup.Team, ELogGroup.Lobby, ELogGroup.Streaming, ELogGroup.Matchmaking,
        ];
        foreach (var group in quieter)
        {
            // At Warning (3) the group still writes warnings, errors, exceptions and milestones,
            // but not Info (4).
            logger.SetSeverity(group, ELogSeverity.Warning);
        }

        return logger;
    }

    // Framework messages are plain texts, never formats: braces in them stay as they are. The framework's sinks are
    // the process's, and each line goes to the logger of the run that wrote it.
    private static void InstallFrameworkSinks()
    {
        // The installed methods read Instance when they are called, not now, so this needs to run
        // only once and a later Reset needs no new installation. The arguments go in the order
        // info, warning, error, exception.
        LockstepLog.Framework.Install(FrameworkInfo, FrameworkWarning, FrameworkError, FrameworkException);
        LockstepLog.Core.Install(FrameworkCoreInfo, FrameworkCoreWarning, FrameworkCoreError, FrameworkCoreException);
    }
}
