using System.Globalization;
using Quillon.Engine.Input;
using Quillon.Engine.Randomness;
using Quillon.Game.App.UI;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// One practice played to its end by a scripted newcomer at the keyboard (<see cref="KeyboardMousePlayer"/> letting
/// go a person's reaction after the arrow reaches the green), from the practice screen, on a seed of its own.
/// </summary>
public sealed record NewcomerPractice(bool Basketball, int Seed, int Possessions, int Shots, int Green, int Scored, int GreenScored, int TeamScore, int OpponentScore, double Seconds, string[] Log)
{
    // The shooting bar only runs at 25 frames a second and more.
    public const double FrameSeconds = 1.0 / 30;

    // A person lets go about a fifth of a second after he sees the arrow on the green.
    public const int ReactionFrames = 6;

    private const int MostFrames = 30 * 60 * 8;

    // A score this soon after the newcomer's shot is the newcomer's.
    private const int ShotFlightFrames = 30 * 4;

    public static NewcomerPractice Play(bool basketball, int seed)
    {
        using var run = new GameRun(basketball);
        var log = new Quillon.Engine.Core.CaptureLogSink();
        run.Driver.Engine.Log.AddSink(log);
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
        return new NewcomerPractice(basketball, seed, player.Possessions, player.ShotsReleased, player.GreenReleases, scored, greenScored, local,
            GUIViewGameplay.OpponentScore, frames * FrameSeconds, log.Messages.ToArray());
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"practice edition={(Basketball ? "basketball" : "soccer")} seed={Seed} possessions={Possessions} shots={Shots} green={Green} scored={Scored} green-scored={GreenScored} score={TeamScore}:{OpponentScore} seconds={Seconds:F0}");
}
