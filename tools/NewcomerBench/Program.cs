using System.Globalization;
using Quillon.Engine.Input;
using Quillon.Engine.Randomness;
using Quillon.Game.App.UI;
using Quillon.Game.Tests.Support;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Tools.NewcomerBench;

/// <summary>
/// Plays practices headless with a scripted newcomer at the keyboard, through the game's own input path: it runs at
/// the ball, drives at the basket or goal with it, and shoots (basketball: holds the special key and lets go with the
/// arrow on the good zone; soccer: space). Prints per practice and per edition the possessions, the shots let go, the
/// baskets or goals that followed the newcomer's shots, and the share of green releases that scored.
/// </summary>
public static class Program
{
    // The shooting bar only runs at 25 frames a second and more.
    private const double FrameSeconds = 1.0 / 30;
    private const int MostFrames = 30 * 60 * 8;

    // A person lets go about a fifth of a second after he sees the arrow on the green.
    private const int ReactionFrames = 6;

    // A score this soon after the newcomer's shot is the newcomer's.
    private const int ShotFlightFrames = 30 * 4;

    public static int Main(string[] args)
    {
        int practices = 4;
        int seed = 1;
        var editions = new List<bool>();
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--practices" when int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n > 0: practices = n; i++; break;
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out int s): seed = s; i++; break;
                case "--edition" when value is "basketball" or "soccer": editions.Add(value == "basketball"); i++; break;
                case "-h" or "--help":
                    Console.WriteLine("usage: NewcomerBench [--edition basketball|soccer]... [--practices N (4)] [--seed S (1)]");
                    return 0;
                default:
                    Console.Error.WriteLine($"NewcomerBench: wrong option '{args[i]}'");
                    return 2;
            }
        }

        if (editions.Count == 0) editions.AddRange([true, false]);
        foreach (bool basketball in editions)
        {
            var rows = new List<Practice>();
            for (int p = 0; p < practices; p++)
            {
                var row = Play(basketball, seed + p);
                rows.Add(row);
                Console.WriteLine(row);
            }

            int green = rows.Sum(r => r.Green), greenScored = rows.Sum(r => r.GreenScored);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"summary edition={Name(basketball)} practices={rows.Count} possessions/practice={rows.Average(r => r.Possessions):F1} shots/practice={rows.Average(r => r.Shots):F1} " +
                $"scores/practice={rows.Average(r => r.Scored):F2} green/practice={rows.Average(r => r.Green):F1} green-scored={(green == 0 ? 0 : 100.0 * greenScored / green):F0}% " +
                $"team-score/practice={rows.Average(r => r.TeamScore):F1} opponents/practice={rows.Average(r => r.OpponentScore):F1}"));
        }

        return 0;
    }

    private static string Name(bool basketball) => basketball ? "basketball" : "soccer";

    private sealed record Practice(bool Basketball, int Seed, int Possessions, int Shots, int Green, int Scored, int GreenScored, int TeamScore, int OpponentScore, int Frames)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"practice edition={Name(Basketball)} seed={Seed} possessions={Possessions} shots={Shots} green={Green} scored={Scored} green-scored={GreenScored} score={TeamScore}:{OpponentScore} seconds={Frames * FrameSeconds:F0}");
    }

    private static Practice Play(bool basketball, int seed)
    {
        using var run = new GameRun(basketball);
        run.Driver.Engine.SetService(new EngineRandom(seed));
        run.Player("Newcomer", wins: 1);
        MainUiManager.currentScreen = MainUiScreen.PlayPracticeGame;
        run.OpenMenus();
        run.Driver.Click("Canvas/Screens/PlayPracticeGame/Panel/Option");
        run.RunUntilScene(Zozaz.Game.SceneName, 30);
        var player = new KeyboardMousePlayer(run.Driver, Key.E, ReactionFrames);
        int scored = 0, greenScored = 0, local = 0, frames = 0, countedShot = 0;
        while (run.Scene == Zozaz.Game.SceneName && frames < MostFrames)
        {
            player.Step(FrameSeconds);
            frames++;
            int now = GUIViewGameplay.LocalScore;
            if (now > local && player.LastShotFrame > countedShot && player.Frame - player.LastShotFrame < ShotFlightFrames)
            {
                countedShot = player.LastShotFrame;
                scored++;
                if (player.LastShotGreen) greenScored++;
            }

            local = Math.Max(local, now);
        }

        player.LetGo();
        return new Practice(basketball, seed, player.Possessions, player.ShotsReleased, player.GreenReleases, scored, greenScored, local, GUIViewGameplay.OpponentScore, frames);
    }
}
