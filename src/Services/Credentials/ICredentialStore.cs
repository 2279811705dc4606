namespace Quillon.Services.Credentials;

/// <summary>
/// The platform's credential storage. Local and synchronous; never throws: a failed write answers false.
/// </summary>
public interface ICredentialStore
{
    bool TryRead(string entry, out string value);

    bool Write(string entry, string value);

    bool Remove(string entry);

    void RemoveAll();
}
