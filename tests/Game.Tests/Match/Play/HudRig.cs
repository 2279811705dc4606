using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Play;

/// <summary>
/// The match's HUD on a frozen match: the view set gets the match, its warm-up opens the HUD, and the test writes
/// the scores and the remaining times into the frame and raises the match's events itself.
/// </summary>
public sealed class HudRig : IDisposable
{
    public HudRig(bool basketball = true, Action? before = null, Action<ViewHarness>? seat = null)
    {
        Match = new ViewHarness(basketball);
        seat?.Invoke(Match);
        before?.Invoke();
        Gui = Match.Game.GUI!;
        Hud = Gui.Find<GUIViewGameplay>()!;
        Gui.SetContext(Match.Context);
        Match.Context.Events.OnEventGameplayWarmup(new EventGameplayWarmup { Game = Match.Session });
        Match.Step();
    }

    public ViewHarness Match { get; }

    public GameGUI Gui { get; }

    public GUIViewGameplay Hud { get; }

    public ref GameplayFields Gameplay => ref Match.Frame.GetSingleton<GameplayFields>();

    /// <summary>The team position of the local player's side in the frame's team records.</summary>
    public int LocalTeam => Match.TeamOf(Match.Context.LocalPlayer.Index);

    /// <summary>A goal into the goal of the team at the position: its record counts it, then the match says so.</summary>
    public void Goal(int into)
    {
        Gameplay.Teams[into].Statistics.Goals += 1;
        Match.Context.Events.OnEventGoal(new EventGoal { Team = into, Game = Match.Session });
    }

    /// <summary>The remaining regular time and overtime in whole seconds, shown over some frames.</summary>
    public void Remaining(int regular, int overtime = 0, int frames = 1)
    {
        ref GameplayDataDuel duel = ref Gameplay.GameplayData.Duel;
        duel.RemainingTime = FP.FromInt(regular);
        duel.RemainingOvertime = FP.FromInt(overtime);
        Match.Step(frames);
    }

    /// <summary>The centre message while it shows; none otherwise.</summary>
    public string? Message => Hud.gameplayMessage!.SceneObject.ActiveSelf ? Hud.gameplayMessage.text!.Text : null;

    public bool CountdownShown => Hud._clockSecondsCountdown!.SceneObject.ActiveSelf;

    public int Sounds(string clip) => Match.Match.Driver.SoundsPlayed.Count(s => s.Clip == clip);

    public IReadOnlyList<string> Heard => Zozaz.GameAnnouncerManager.Instance!.Heard;

    public void Dispose() => Match.Dispose();
}
