namespace Quillon.Services.Backend.InProcess;

/// <summary>The ways an account is found at login; stored by name, so the numbers may move.</summary>
internal enum IdentityKind
{
    AndroidDevice,
    IosDevice,
    Custom,
    Email,
    Social,
}
