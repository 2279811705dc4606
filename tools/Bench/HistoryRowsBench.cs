/*
 * Times how long the match history screen takes to rebuild its rows from stored JSON. Run installs
 * the game, loads the main scene, stores generated matches and opens the screen once to check the
 * row count. It then clears and refills the screen repeatedly, and returns 0 only if the median is
 * under 50 ms.
 */
using System.Diagnostics;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Match.Results;
using Quillon.Game.Match.Results.History;

namespace Quillon.Tools.Bench;

/// <summary>
/// The match history screen headless, as the desktop program installs the game: a full history of 20 stored
/// 3v3 matches read from local storage and built into rows (layout, players, stakes, age) each time the screen
/// opens. Target: under 50 ms for the 20 rows.
/// </summary>
public static class HistoryRowsBench
{
    public const string Name = "history-rows";

    public static int Run(int openings = 30)
    {
        using var run = new MenusBench.Install();
        // Set before the scene loads, so start-up code finds the tutorial done and the terms
        // accepted.
        PlayerJSON.Instance.username = "Quinn Hoops";
        PlayerJSON.Instance.completedTutorial = true;
        PlayerJSON.Instance.acceptedTosAndPp = true;
        SceneLoader.FirstScene = false;
        run.Engine.Scenes.LoadScene(MainUiManager.SceneName);
        for (int i = 0; i < 10; i++) run.Frame();
        // Adds the manager only when the frames above have not already produced one.
        if (PlayFabManager.instance == null) new SceneObject("PlayFabManager", run.Engine).AddComponent<PlayFabManager>();
        // Varies the rows: scores of 0 to 3 against 2 give losses, a draw and a win in turn, and
        // trophies alternate between 6 and -4.
        var matches = Enumerable.Range(0, MatchHistory.maxNumberOfMatches).Select(i => new MatchHistory.Match
        {
            team = [.. Enumerable.Range(0, 3).Select(p => new MatchHistory.Player { n = "Mate " + p, id = "M" + p, c = (ChampionInfo.Character)p })],
            opp = [.. Enumerable.Range(0, 3).Select(p => new MatchHistory.Player { n = "Opp " + p, id = "O" + p, c = (ChampionInfo.Character)(p + 3) })],
            teamScore = i % 4,
            oppScore = 2,
            comp = i % 7 != 0,
            troph = i % 2 == 0 ? 6 : -4,
            mvp = "Mate 0",
            mvpTeam = true,
            init = true,
        }).ToList();
        // Has to be stored before the screen opens, because the rows are read from there.
        GameHost.Storage.SetString(MatchHistory.MATCH_HISTORY_PREF, MatchHistory.ToJson(matches));
        MainUiManager.SetToScreen(MainUiScreen.MatchHistory);
        run.Frame();
        var screen = run.Engine.FindObjectOfType<MatchHistoryScreen>();
        // A missing screen also fails this pattern and is reported as 0 rows.
        if (screen is not { Rows.Count: MatchHistory.maxNumberOfMatches })
        {
            Console.Error.WriteLine($"history-rows: the screen shows {screen?.Rows.Count ?? 0} rows, not {MatchHistory.maxNumberOfMatches}");
            return 1;
        }

        var samples = new double[openings];
        for (int i = 0; i < openings; i++)
        {
            var clock = Stopwatch.StartNew();
            // Clearing is part of the timed work and keeps rows from piling up between openings.
            screen.ClearMatches();
            screen.ShowMatchHistory();
            samples[i] = clock.Elapsed.TotalMilliseconds;
            // Runs after the sample is taken, so the frame's cost is not counted.
            run.Frame();
        }

        Array.Sort(samples);
        // For 30 openings this is index 15, the upper of the two middle samples.
        double median = samples[openings / 2];
        Console.WriteLine($"history-rows: 20 rows built in {median:F2} ms (median of {openings}, best {samples[0]:F2} ms; target < 50 ms)");
        return median < 50 ? 0 : 1;
    }
}
