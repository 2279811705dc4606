using System.Globalization;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Tools.Bench;

/// <summary>
/// Bytes allocated a steady frame, headless as the desktop program installs the game: the home screen after its
/// start settled, and a basketball practice match well into its play (ticks, views, routines, HUD and the widgets'
/// draw list). A steady frame should allocate nothing, so the collector never pauses a match; the figure is
/// deterministic for the same frames, so it is printed as is and the run fails when either is above zero.
/// </summary>
public static class SteadyFrameBytesBench
{
    public const string Name = "steady-frame-bytes";

    public static int Run(int frames = 1200)
    {
        double home = Home(frames);
        double practice = Practice(frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: home screen {home:F1} bytes a frame, basketball practice {practice:F1} bytes a frame over {frames} frames (target 0)"));
        return home == 0 && practice == 0 ? 0 : 1;
    }

    private static double Home(int frames)
    {
        using var run = new MenusBench.Install();
        GameEdition.Basketball.Install(run.Engine);
        var player = PlayerJSON.Instance;
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.totalWins = 12;
        SceneLoader.FirstScene = false;
        run.Engine.Scenes.LoadScene(MainUiManager.SceneName);
        return Measure(run, warmUp: 600, frames);
    }

    private static double Practice(int frames)
    {
        using var run = new MenusBench.Install();
        GameEdition.Basketball.Install(run.Engine);
        PlayerJSON.Instance.completedTutorial = true;
        PlayerJSON.Instance.acceptedTosAndPp = true;
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOnly, GameEdition.Basketball.TotalPlayersDefault, false, true);
        run.Engine.Scenes.LoadScene(Zozaz.Game.SceneName);
        // Past the intro and the kick-off, into open play.
        return Measure(run, warmUp: 60 * 20, frames);
    }

    private static double Measure(MenusBench.Install run, int warmUp, int frames)
    {
        var drawList = new List<DrawItem>();
        for (int i = 0; i < warmUp; i++)
        {
            run.Frame();
            run.Engine.Widgets.CollectDrawList(drawList);
            drawList.Clear();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            run.Frame();
            run.Engine.Widgets.CollectDrawList(drawList);
            drawList.Clear();
        }

        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
    }
}
