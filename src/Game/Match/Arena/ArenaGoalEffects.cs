using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// The arena's part of a goal: the basket of the hoop that was scored in (basketball edition) and the fireworks at
/// that end, in the colours of the side that scored. The gameplay HUD's goal routine calls <see cref="Play"/>.
/// </summary>
public sealed class ArenaGoalEffects : Component
{
    public GoalFireworks? goalFireworksTeam1;
    public GoalFireworks? goalFireworksTeam2;

    public static ArenaGoalEffects? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<ArenaGoalEffects?> InstanceRun = new();

    /// <summary>A goal into <paramref name="goalTeam"/>'s goal; fireworks again for the replay unless a stored replay is watched.</summary>
    public void Play(int goalTeam, bool localSideScored)
    {
        if (GameEdition.Of(Engine).IsBasketball) BasketballGym.Instance?.Goal(goalTeam);
        var end = goalTeam == 1 ? goalFireworksTeam1 : goalFireworksTeam2;
        end?.ShowFireworks(!GameWatchReplaySetup.Instance.WatchReplay, localSideScored);
    }

    // Every pitch of the edition is built with its arena and all but the match's one stay switched off: the
    // switched-on one answers.
    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
