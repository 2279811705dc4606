namespace Quillon.Services.Tournaments;

/// <summary>Whether a played game's replay can be downloaded.</summary>
public enum ReplayState
{
    NotAvailable = 0,
    Processing = 1,
    Ready = 2,
    Expired = 3,
}
