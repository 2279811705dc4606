namespace Quillon.Server.Tests;

/// <summary>
/// The real-process runs go in three lanes: each lane's runs one after another, the lanes side by side. All at once,
/// their twenty-odd programs starve each other on a busy machine past the relay's link timeout; one after another,
/// they were the suite's longest wait.
/// </summary>
public static class RealProcessLanes
{
    public const string A = "real-process lane A";
    public const string B = "real-process lane B";
    public const string C = "real-process lane C";
}
