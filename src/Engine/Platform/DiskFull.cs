using Microsoft.Data.Sqlite;

namespace Quillon.Engine.Platform;

/// <summary>
/// A disk with no room left is a data folder the game cannot use, not a fault of the game: the start says so in a
/// line the player can act on instead of failing as an unexpected error.
/// </summary>
public static class DiskFull
{
    private const int SqliteFull = 13;
    private const int NoSpaceErrno = 28;
    private const int QuotaErrno = 122;
    private const int WindowsDiskFull = unchecked((int)0x80070070);
    private const int WindowsHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>Whether the error is the disk (or the user's quota) having no room for what was written.</summary>
    public static bool Is(Exception error) => error switch
    {
        SqliteException sqlite => sqlite.SqliteErrorCode == SqliteFull,
        IOException io => io.HResult is NoSpaceErrno or QuotaErrno or WindowsDiskFull or WindowsHandleDiskFull,
        _ => false,
    } || (error.InnerException is { } inner && Is(inner));

    /// <summary>Runs a step of the start that writes into the folder, turning a full disk into a <see cref="DataFolderException"/>.</summary>
    public static T Guard<T>(DataFolder folder, Func<T> step)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(step);
        try
        {
            return step();
        }
        catch (Exception error) when (error is not DataFolderException && Is(error))
        {
            throw new DataFolderException(folder.Root, "its disk is full; free some space on it, or give another --data-dir", error);
        }
    }
}
