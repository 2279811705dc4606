/*
 * Locates the data folder by walking up from the test binaries to the folder holding Quillon.sln,
 * and parses the shared test map from there on first use.
 */
using Quillon.Lockstep.Physics;

namespace Quillon.Lockstep.Tests.Physics;

/// <summary>The authored files the physics tests read, found from the repository root like the game finds them.</summary>
internal static class PhysicsTestData
{
    /// <summary>
    /// Parsed once, on first access, and then shared, so tests that use it get the same map object.
    /// </summary>
    private static readonly Lazy<PhysicsMap> TestBoxMap = new(() => PhysicsMapLoader.LoadFile(DataFile("maps", "test-box.json")));

    public static PhysicsMap TestBox => TestBoxMap.Value;

    public static string DataFile(params string[] parts)
    {
        string? directory = AppContext.BaseDirectory;
        while (directory is not null && !File.Exists(Path.Combine(directory, "Quillon.sln")))
        {
            // GetDirectoryName returns null at the root, which ends the search.
            directory = Path.GetDirectoryName(directory);
        }

        if (directory is null)
        {
            throw new InvalidOperationException($"Finding the data folder: no Quillon.sln above {AppContext.BaseDirectory}");
        }

        return Path.Combine([directory, "data", .. parts]);
    }
}
