using System.Diagnostics;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;

namespace Quillon.Tools.Bench;

/// <summary>
/// The trophy road screen headless at 1280x720, as the desktop program installs the game, for a player with 150
/// trophies and the first step claimed: (1) the build of the road's 106 step tiles with their prizes, from the
/// clearing of the last build to the scroll placed on the step to claim; (2) one engine frame of the built screen with
/// its draw list collected and every shown label laid out. Targets: a build under 40 ms, a frame under 1 ms.
/// </summary>
public static class TrophyRoadBench
{
    public const string Name = "trophy-road-106";

    public static int Run(int builds = 40, int frames = 1000)
    {
        using var run = new MenusBench.Install();
        var player = PlayerJSON.Instance;
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.AddTrophies(0, 150, false);
        player.latestClaimedTrophyRoadReq = 5;
        SceneLoader.FirstScene = false;
        run.Engine.Scenes.LoadScene(MainUiManager.SceneName);
        for (int i = 0; i < 60; i++) run.Frame();
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
        MainUiManager.SetToScreen(MainUiScreen.TrophyRoad);
        for (int i = 0; i < 60; i++) run.Frame();
        var display = run.Engine.Find("Canvas/Screens/TrophyRoad")!.GetComponent<TrophyRoadDisplay>()!;

        // The build proper, past the routine's one short wait that lets the screen show its loading line.
        void Build()
        {
            var routine = display.ShowTrophyRoadRewards();
            while (routine.MoveNext())
            {
            }

            run.Frame();
        }

        var buildTimes = Samples(builds, Build);
        int tiles = display.Tiles.Count;
        var drawList = new List<DrawItem>();
        var frameTimes = Samples(frames, () =>
        {
            run.Frame();
            run.Engine.Widgets.CollectDrawList(drawList);
            foreach (var item in drawList)
            {
                if (item.Graphic is Label label && WidgetSystem.IsShown(item)) label.Layout();
            }
        });

        double build = Median(buildTimes), frame = Median(frameTimes);
        Console.WriteLine($"trophy-road-106: {tiles} step tiles built in {build:F2} ms (median of {builds}, best {buildTimes.Min():F2} ms; target < 40 ms); " +
            $"a frame of the built road {frame:F3} ms (median of {frames}; target < 1 ms)");
        return tiles == 106 && build < 40 && frame < 1.0 ? 0 : 1;
    }

    private static double[] Samples(int count, Action action)
    {
        for (int i = 0; i < Math.Max(1, count / 10); i++) action();
        var samples = new double[count];
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        return samples;
    }

    private static double Median(double[] samples) => samples.Order().ElementAt(samples.Length / 2);
}
