namespace Quillon.Services.Credentials;

public static class CredentialEntries
{
    /// <summary>The recovery account's password.</summary>
    public const string Password = "Password";
}
