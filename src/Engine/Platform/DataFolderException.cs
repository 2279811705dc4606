namespace Quillon.Engine.Platform;

/// <summary>The data folder cannot be used: the message names the folder and what is wrong with it.</summary>
public class DataFolderException : IOException
{
    public DataFolderException(string folder, string reason, Exception? inner = null)
        : base($"the data folder {folder} cannot be used: {reason}", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
