/*
 * Holds the state of a match as one flat record, with a visitor walk in declaration order and a
 * hash in ordinal name order over the same fields. The phase is stored as a byte and read through
 * State, on which IsRunning and IsReplayActive are based. A static geometry helper sits beside
 * them and uses no match state.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The match record: its state machine, the mode's data and the two teams.</summary>
[StructLayout(LayoutKind.Sequential)]
public partial struct GameplayFields : ISchemaType<GameplayFields>
{
    public byte StateInternal;
    public Bool32 GameOver;
    public AssetRefGameplaySettings Settings;
    public AssetRefGameSettings GameSettings;
    public EntityRefArray2 closestPlayerTeam;
    public EntityRefArray2 farthestPlayerTeam;
    public FP Delay;
    public FP RoundTime;
    public GameplayData GameplayData;
    public TeamContextArray2 Teams;

    public EGameplayState State
    {
        readonly get => (EGameplayState)StateInternal;
        // The cast is not validated, so any byte-sized value is stored as given.
        set => StateInternal = (byte)value;
    }

    /// <summary>
    /// True from WaitingForPlayers through Replay, so the score and replay phases count as running;
    /// a zeroed record is None and does not.
    /// </summary>
    public readonly bool IsRunning => State != EGameplayState.None && State != EGameplayState.Finished;

    public readonly bool IsReplayActive => State == EGameplayState.Replay;

    /// <summary>Squared distance from c to the segment from a to b.</summary>
    public static FP SqDistpointSegment(FPVector2 a, FPVector2 b, FPVector2 c)
    {
        FPVector2 ab = b - a;
        FPVector2 ac = c - a;
        FPVector2 bc = c - b;
        FP e = FPVector2.Dot(ac, ab);
        // The projection of c falls at or before a, so a is nearest. This also catches a == b,
        // where e is 0, and so keeps a zero f away from the division below.
        if (e <= FP.Zero)
        {
            return FPVector2.Dot(ac, ac);
        }

        FP f = FPVector2.Dot(ab, ab);
        // The projection falls at or beyond b, so b is nearest.
        if (e >= f)
        {
            return FPVector2.Dot(bc, bc);
        }

        // Here 0 < e < f, and Pythagoras removes the part along the segment. For a = (0,0), b =
        // (4,0), c = (1,2): e = 4, f = 16, and 5 - 16 / 16 = 4.
        return FPVector2.Dot(ac, ac) - e * e / f;
    }

    public static void Visit<TVisitor>(ref GameplayFields value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Byte("StateInternal", ref value.StateInternal);
        SchemaVisit.Flag(ref visitor, "GameOver", ref value.GameOver);
        AssetRefGameplaySettings.Visit(ref visitor, "Settings", ref value.Settings);
        AssetRefGameSettings.Visit(ref visitor, "GameSettings", ref value.GameSettings);
        visitor.Entities("closestPlayerTeam", value.closestPlayerTeam);
        visitor.Entities("farthestPlayerTeam", value.farthestPlayerTeam);
        SchemaVisit.Fixed(ref visitor, "Delay", ref value.Delay);
        SchemaVisit.Fixed(ref visitor, "RoundTime", ref value.RoundTime);
        visitor.Struct("GameplayData", ref value.GameplayData);
        visitor.Structs<TeamContext>("Teams", value.Teams);
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 277;
            hash = hash * 31 + Delay.GetHashCode();
            hash = hash * 31 + GameOver.GetHashCode();
            hash = hash * 31 + GameSettings.GetHashCode();
            hash = hash * 31 + GameplayData.GetHashCode();
            hash = hash * 31 + RoundTime.GetHashCode();
            hash = hash * 31 + Settings.GetHashCode();
            hash = hash * 31 + StateInternal;
            // Arrays are folded separately from 0 and added as one term; swapping the two entries
            // therefore normally changes the hash.
            int TeamsHash = 0;
            for (int i = 0; i < 2; i++)
            {
                TeamsHash = TeamsHash * 31 + Teams[i].GetHashCode();
            }

            hash = hash * 31 + TeamsHash;
            int closestPlayerTeamHash = 0;
            // The literal 2 must equal Constants.TEAMS, which sizes this array.
            for (int i = 0; i < 2; i++)
            {
                closestPlayerTeamHash = closestPlayerTeamHash * 31 + closestPlayerTeam[i].GetHashCode();
            }

            hash = hash * 31 + closestPlayerTeamHash;
            int farthestPlayerTeamHash = 0;
            for (int i = 0; i < 2; i++)
            {
                farthestPlayerTeamHash = farthestPlayerTeamHash * 31 + farthestPlayerTeam[i].GetHashCode();
            }

            hash = hash * 31 + farthestPlayerTeamHash;
            return hash;
        }
    }
}
