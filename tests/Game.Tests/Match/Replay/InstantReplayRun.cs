using System.Numerics;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Quillon.Simulation.Match.Events;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Replay;

/// <summary>
/// A seeded bot match (a ranked match shown as online below the wins for online play, or a practice; the local
/// player idle, so bots play every figure) in the match scene, played frame by
/// frame at the engine's rate, one tick a frame. After every frame it notes the live verified frame's checksum and
/// where each live figure view stands, and the same of a running instant replay, so a test can hold the replayed
/// frames against the live ones of the same number.
/// </summary>
public sealed class InstantReplayRun : IDisposable
{
    public InstantReplayRun(bool basketball = true, bool practice = false, Action<MatchServices>? prepare = null)
    {
        Match = new MatchDriver(basketball);
        prepare?.Invoke(MatchServices.Of(Match.Driver.Engine));
        Quillon.Game.App.Records.PlayerJSON.Instance.username = LocalName;
        Quillon.Game.App.Records.PlayerJSON.Instance.totalWins = 1;
        if (practice) MatchDriver.PracticeSetup();
        else MatchDriver.RankedSetup();
        Match.LoadMatchAndWaitForViews(basketball ? 5 : 7);
        Game = Match.Game!;
        Hud = new RecordingHud(Match.Driver.Engine);
        Live = Game.Context!;
        Game.GameplayHud = Hud;
        Live.Events.Subscribe((EventReplay _) => ReplayEvents.Add(Live.PredictedFrame.Number));
        Live.Events.Subscribe((EventGoal goal) => Hud.ScoringTeam = goal.Team == 0 ? 1 : 0);
    }

    public const string LocalName = "Quinn";

    public MatchDriver Match { get; }

    public Zozaz.Game Game { get; }

    public GameContext Live { get; }

    public RecordingHud Hud { get; }

    public GUIViewReplay View => Game.ReplayView!;

    public List<int> ReplayEvents { get; } = new();

    public Dictionary<int, ulong> LiveChecksums { get; } = new();

    public Dictionary<int, ulong> ReplayChecksums { get; } = new();

    public Dictionary<(int Frame, EntityRef Figure), Vector2> LivePositions { get; } = new();

    public Dictionary<(int Frame, EntityRef Figure), Vector2> ReplayPositions { get; } = new();

    /// <summary>The running instant replay's context, if one runs.</summary>
    public GameContext? Replay => Live.Replays?.ReplayContexts.FirstOrDefault();

    public void Step()
    {
        Match.Driver.StepFrame();
        Note(Live, LiveChecksums, LivePositions);
        if (Replay is { } replay) Note(replay, ReplayChecksums, ReplayPositions);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="most"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int most = 30000)
    {
        for (int i = 0; i < most; i++)
        {
            if (condition()) return;
            Step();
        }

        throw new TimeoutException("InstantReplayRun: the condition did not come within " + most + " frames");
    }

    public void Dispose() => Match.Dispose();

    private static void Note(GameContext context, Dictionary<int, ulong> checksums, Dictionary<(int, EntityRef), Vector2> positions)
    {
        if (!context.HasRunner || context.Register is not { } register) return;
        var frame = context.Runner!.Session.VerifiedFrame;
        checksums[frame.Number] = frame.CalculateChecksum();
        foreach (var view in register.ActivePlayers)
        {
            positions[(frame.Number, view.Figure)] = new Vector2(view.Root!.Transform.Position.X, view.Root.Transform.Position.Z);
        }
    }

    /// <summary>The match's replay HUD, noting what the replays asked of it; the scoring team is the test's to say.</summary>
    public sealed class RecordingHud : IGameplayHud
    {
        private readonly ReplayHud _hud;

        public RecordingHud(Quillon.Engine.GameEngine engine) => _hud = new ReplayHud(engine);

        public List<string> Calls { get; } = new();

        public int ScoringTeam { get; set; }

        public void Close()
        {
            Calls.Add("Close");
            _hud.Close();
        }

        public void Open()
        {
            Calls.Add("Open");
            _hud.Open();
        }
    }
}
