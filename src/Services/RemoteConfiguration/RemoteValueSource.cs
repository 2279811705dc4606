namespace Quillon.Services.RemoteConfiguration;

public enum RemoteValueSource
{
    /// <summary>The service does not know the key: 0 and an empty text.</summary>
    Static = 0,
    Remote = 1,
}
