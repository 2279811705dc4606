namespace Quillon.Engine.Platform;

/// <summary>Another program holds the data folder's lock, so this one must not touch the folder.</summary>
public sealed class DataFolderInUseException : DataFolderException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base(folder, "another copy of the game is running on it", inner)
    {
    }
}
