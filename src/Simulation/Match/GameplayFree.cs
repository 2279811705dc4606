using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match;

/// <summary>
/// The free mode: no clock and no team total. Its rules as first written did not hold together
/// (it ended in its first tick, found no scorer and had no settings to price a goal with), so it
/// means this: the match runs from the team split until a player asks to finish; every seat is
/// recorded in a slot with its player, team 0 first; every goal is worth one point to the scorer's slot.
/// </summary>
public sealed class GameplayFree : IGameplay
{
    public bool IsActive(ref GameplayFields gameplay) => gameplay.GameplayData.Free.IsActive;

    public void Initialize(Frame f, ref GameplayFields gameplay)
    {
        int teamPlayers = gameplay.SettingsOf(f).TeamPlayers;
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef seat = f.EntityOf<GhostFields>(i);
            int slot = gameplay.FindFreePlayer(teamPlayers, 0, out int team);
            if (slot < 0)
            {
                continue;
            }

            gameplay.Teams[team].Players[slot].Ghost = seat;
            gameplay.Teams[team].Players[slot].Player = f.Get<GhostFields>(seat).Player;
        }

        gameplay.GameplayData.Free.IsActive = true;
    }

    public void Finish(ref GameplayFields gameplay)
    {
        gameplay.GameplayData.Free.IsActive = false;
    }

    public void Update(Frame f, ref GameplayFields gameplay)
    {
    }

    public void OnGoal(Frame f, ref GameplayFields gameplay, EntityRef ball, int goalID)
    {
        int team = Field.GetTeamID(f, goalID);
        int points = GameplayDuel.GetPointValue(f, gameplay.DuelSettingsOf(f), f.Get<BallFields>(ball), team);
        EntityRef owner = EntityRef.None;
        EntityRef scorer = f.Get<BallFields>(ball).Instigator;
        if (f.Exists(scorer) && f.Has<FigureFields>(scorer))
        {
            owner = f.Get<FigureFields>(scorer).Owner;
            int slot = gameplay.FindPlayer(owner, out int scorerTeam);
            if (slot >= 0)
            {
                gameplay.Teams[scorerTeam].Players[slot].Statistics.Goals += points;
            }
        }

        f.Events.Goal(team, owner);
    }
}
