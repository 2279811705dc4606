namespace Quillon.Services.Backend.InProcess;

/// <summary>The backend file could not be opened, nor set aside so a fresh one could start.</summary>
public sealed class BackendStoreException : Exception
{
    public BackendStoreException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
