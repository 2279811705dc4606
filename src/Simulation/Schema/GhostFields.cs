/*
 * Holds the state of one seat as a flat record that refers to its figure by entity and to its
 * human by PlayerRef. Visit walks the fields in declaration order and GetHashCode in ordinal name
 * order, so a new field belongs in both as well as in the declaration.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>One seat of the match: empty, driven by a human, or driven by a bot.</summary>
[StructLayout(LayoutKind.Sequential)]
public partial struct GhostFields : ISchemaType<GhostFields>
{
    public byte AINameIndex;
    public byte Index;
    public byte RuntimePlayerID;
    public ERuntimePlayer RuntimePlayerType;
    public PlayerRef Player;
    public Bool32 AutoSkipReplay;
    /// <summary>
    /// Stored apart from RuntimePlayerType, so writing one does not update the other.
    /// </summary>
    public Bool32 IsAI;
    public Bool32 SkipReplay;
    public AssetRefGameSettings GameSettings;
    public EntityRef Figure;
    public FP InactiveTime;

    /// <summary>
    /// Constants take no space in the struct and appear in neither Visit nor the hash.
    /// </summary>
    public const int OFFER_DRAW = 9999;
    public const int LOGO_OFFSET = 2000;
    public const int JUBILATIONS_OFFSET = 3000;

    public static void Visit<TVisitor>(ref GhostFields value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Byte("AINameIndex", ref value.AINameIndex);
        visitor.Byte("Index", ref value.Index);
        visitor.Byte("RuntimePlayerID", ref value.RuntimePlayerID);
        // The helper handles the enum as a 32-bit value, which relies on ERuntimePlayer being
        // declared as int.
        SchemaVisit.Enum32(ref visitor, "RuntimePlayerType", ref value.RuntimePlayerType);
        visitor.Player("Player", ref value.Player);
        SchemaVisit.Flag(ref visitor, "AutoSkipReplay", ref value.AutoSkipReplay);
        SchemaVisit.Flag(ref visitor, "IsAI", ref value.IsAI);
        SchemaVisit.Flag(ref visitor, "SkipReplay", ref value.SkipReplay);
        AssetRefGameSettings.Visit(ref visitor, "GameSettings", ref value.GameSettings);
        visitor.Entity("Figure", ref value.Figure);
        SchemaVisit.Fixed(ref visitor, "InactiveTime", ref value.InactiveTime);
    }

    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 271;
            // Bytes widen to int before the addition, so no value is cut off: with AINameIndex 3
            // this step gives 271 * 31 + 3 = 8404.
            hash = hash * 31 + AINameIndex;
            hash = hash * 31 + AutoSkipReplay.GetHashCode();
            hash = hash * 31 + Figure.GetHashCode();
            hash = hash * 31 + GameSettings.GetHashCode();
            hash = hash * 31 + InactiveTime.GetHashCode();
            hash = hash * 31 + Index;
            hash = hash * 31 + IsAI.GetHashCode();
            hash = hash * 31 + Player.GetHashCode();
            hash = hash * 31 + RuntimePlayerID;
            hash = hash * 31 + (int)RuntimePlayerType;
            hash = hash * 31 + SkipReplay.GetHashCode();
            return hash;
        }
    }
}
