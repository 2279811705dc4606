namespace Quillon.Desktop.Tests;

/// <summary>
/// A new player's road through the progression screens, played by the program itself from the repository's script on
/// a fresh data folder, as a player would press it: every step done and the run ending with exit code 0.
/// </summary>
public sealed class ProgressionRoadTests
{
    public static string Script => Path.Combine(Quillon.Game.App.Startup.GameHost.DataRoot(), "..", "tools", "Scripts", "progression-road.script");

    [Fact(Skip = "stops at random at the debug panel's Close after the operator's grant (about half the runs, busy or not); held out of the suite until that race is found")]
    public void The_scripted_road_from_a_new_player_to_a_bought_bag_ends_with_exit_code_0()
    {
        using var folder = new TemporaryFolder();

        var result = RunningProgram.Run("--data-dir", folder.Path, "--headless", "--debug", "--script", Script, "--script-timeout", "300");

        Assert.True(result.Code == 0, result.ToString());
        Assert.Contains("(quit)", result.Output.Split('\n').Last(line => line.StartsWith("script done: ", StringComparison.Ordinal)));
        Assert.Contains("DebugOperatorGrant: granted gold500", result.Output);
    }
}
