using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>One team: its number, its statistics and its 4 slots (only the first `TeamPlayers` are used).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct TeamContext : ISchemaType<TeamContext>
{
    public int ID;
    public TeamStatistics Statistics;
    public PlayerContextArray4 Players;

    /// <summary>The first of the first min(teamPlayers, 4) slots that holds no seat; −1 for none.</summary>
    public readonly int FindFreePlayer(int teamPlayers)
    {
        int count = teamPlayers < Constants.MAX_TEAM_SIZE ? teamPlayers : Constants.MAX_TEAM_SIZE;
        for (int i = 0; i < count; i++)
        {
            if (!Players[i].Ghost.IsValid)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The first of the first min(teamPlayers, 4) slots with a seat but no player (a bot's slot); −1 for none.</summary>
    public readonly int FindUnassignedPlayer(int teamPlayers)
    {
        int count = teamPlayers < Constants.MAX_TEAM_SIZE ? teamPlayers : Constants.MAX_TEAM_SIZE;
        for (int i = 0; i < count; i++)
        {
            if (Players[i].Ghost.IsValid && !Players[i].Player.IsValid)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The first of the 4 slots that holds the seat; −1 for none.</summary>
    public readonly int FindPlayer(EntityRef ghost)
    {
        if (!ghost.IsValid)
        {
            return -1;
        }

        for (int i = 0; i < Constants.MAX_TEAM_SIZE; i++)
        {
            if (Players[i].Ghost == ghost)
            {
                return i;
            }
        }

        return -1;
    }

    public static void Visit<TVisitor>(ref TeamContext value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("ID", ref value.ID);
        visitor.Struct("Statistics", ref value.Statistics);
        visitor.Structs<PlayerContext>("Players", value.Players);
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 263;
            hash = hash * 31 + ID;
            int PlayersHash = 0;
            for (int i = 0; i < 4; i++)
            {
                PlayersHash = PlayersHash * 31 + Players[i].GetHashCode();
            }

            hash = hash * 31 + PlayersHash;
            hash = hash * 31 + Statistics.GetHashCode();
            return hash;
        }
    }
}
