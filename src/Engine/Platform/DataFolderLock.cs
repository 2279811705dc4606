namespace Quillon.Engine.Platform;

/// <summary>
/// One program per data folder: an exclusive OS lock on a file in the folder, held for the whole run. The
/// system lets go of it when the program ends, however it ends, so a killed run never blocks the next one.
/// Opening the lock is also the first write to the folder, so an unwritable folder is found here.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quillon.lock";

    // What a lock held by another process answers: EWOULDBLOCK on Linux (11) and macOS (35), and
    // ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream _file;

    private DataFolderLock(FileStream file)
    {
        _file = file;
    }

    /// <summary>
    /// Takes the folder's lock. Throws <see cref="DataFolderInUseException"/> when another program holds it and
    /// <see cref="DataFolderException"/> when the folder cannot be written.
    /// </summary>
    public static DataFolderLock Acquire(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = folder.Combine(FileName);
        if (Directory.Exists(path))
        {
            throw new DataFolderException(folder.Root, $"its lock file {FileName} is a folder");
        }

        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException error) when (error.GetType() == typeof(IOException) && HeldElsewhere.Contains(error.HResult))
        {
            throw new DataFolderInUseException(folder.Root, error);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(folder.Root, "it is not writable (" + error.Message + ")", error);
        }
    }

    public void Dispose() => _file.Dispose();
}
