/*
 * Sample types for the JSON tests, covering text, numbers, an enum, an array, lists, a nested
 * object and an inherited field.
 */
namespace Quillon.Engine.Tests.Json;

public class SampleBaseRecord
{
    public int sessionCount = 1;
}

public sealed class SampleRecord : SampleBaseRecord
{
    /// <summary>
    /// Most initial values differ from the type's default, so a field left alone can be told from
    /// one set to zero.
    /// </summary>
    public string username = "Guest";
    public string? playFabId;
    public int totalWins = 5;
    public long lastLogin = 10;
    public float musicVolume = 0.15f;
    public double adRev = 0.25;
    public bool completedTutorial;
    public SampleKind kind = SampleKind.Second;
    public List<int> champ_trophies = new() { 1, 2 };
    public string[] logos = { "a" };
    public SampleReward lastReward = new();
    public List<SampleReward> pendingRewards = new();

    /// <summary>
    /// None of these four members is a writable public instance field.
    /// </summary>
    public readonly int notWritten = 3;
    public const int NotWrittenEither = 4;
    public static int NotWrittenStatic = 5;

    public int Property { get; set; } = 6;
}

public enum SampleKind
{
    First = 0,
    Second = 1,
    Third = 2,
}

public sealed class SampleReward
{
    public int type = 2;
    public int amount;
}
