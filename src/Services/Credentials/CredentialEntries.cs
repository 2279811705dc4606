namespace Quillon.Services.Credentials;

public static class CredentialEntries
{
    /// <summary>
    /// The device token the backend issued this installation for its recovery account. The entry keeps the name
    /// the game has always read; the password itself is never stored.
    /// </summary>
    public const string Password = "Password";
}
