/*
 * Holds the ball's state as plain fields and gives the framework two ways through them. Visit
 * hands the fields to a visitor under their names, in declaration order, while GetHashCode folds
 * the same fields into one number in a different order. The two lists are written out by hand, so
 * a field added to the struct has to be added to both. The reference wrappers and entity
 * references bring their own hash, which is chained in here.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The ball's rule state; the ball entity is the only one that carries it.</summary>
[StructLayout(LayoutKind.Sequential)]
public partial struct BallFields : ISchemaType<BallFields>
{
    public int numBounces;
    /// <summary>
    /// Eight flags, matching the fixed bound of 8 in the hash loop; changing the array's length
    /// means changing that loop too.
    /// </summary>
    public Bool32Array8 InCollectRange;
    public Bool32 InGoal;
    public Bool32Array8 InTackleRange;
    public AssetRefBallSettings Settings;
    public AssetRefGameSettings GameSettings;
    public EntityRef Controller;
    public EntityRef CurrentTouchTeam0;
    public EntityRef CurrentTouchTeam1;
    /// <summary>
    /// The entity credited with a goal: the free mode's OnGoal looks up this figure's Owner. It may
    /// name nothing or an entity that is gone, so readers check Exists and the component before
    /// using it.
    /// </summary>
    public EntityRef Instigator;
    public EntityRef LastFigureToTouch;
    public EntityRef PrevTouchTeam0;
    public EntityRef PrevTouchTeam1;
    public FP LaunchLocX;
    public FP LaunchLocY;
    public FP SecondsOfSpinKickRemaining;
    public FP SecondsPossessedByTeam0;
    public FP SecondsPossessedByTeam1;
    public FP SecondsSinceBounce;
    public FP SecondsSinceCollectingBall;
    public FP SecondsSinceTackled;
    public FP SecondsSinceTouched;
    public FP SpinPower;
    public FP Ypeek;
    public FP Yspeed;

    /// <summary>
    /// The order of calls is the order in which a visitor meets the fields, and the name strings
    /// are what it is told about them. Reordering or renaming here therefore changes what
    /// order-dependent or name-dependent visitors produce, even if the struct itself is untouched.
    /// </summary>
    public static void Visit<TVisitor>(ref BallFields value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("numBounces", ref value.numBounces);
        SchemaVisit.Flags(ref visitor, "InCollectRange", value.InCollectRange);
        SchemaVisit.Flag(ref visitor, "InGoal", ref value.InGoal);
        SchemaVisit.Flags(ref visitor, "InTackleRange", value.InTackleRange);
        AssetRefBallSettings.Visit(ref visitor, "Settings", ref value.Settings);
        AssetRefGameSettings.Visit(ref visitor, "GameSettings", ref value.GameSettings);
        visitor.Entity("Controller", ref value.Controller);
        visitor.Entity("CurrentTouchTeam0", ref value.CurrentTouchTeam0);
        visitor.Entity("CurrentTouchTeam1", ref value.CurrentTouchTeam1);
        visitor.Entity("Instigator", ref value.Instigator);
        visitor.Entity("LastFigureToTouch", ref value.LastFigureToTouch);
        visitor.Entity("PrevTouchTeam0", ref value.PrevTouchTeam0);
        visitor.Entity("PrevTouchTeam1", ref value.PrevTouchTeam1);
        SchemaVisit.Fixed(ref visitor, "LaunchLocX", ref value.LaunchLocX);
        SchemaVisit.Fixed(ref visitor, "LaunchLocY", ref value.LaunchLocY);
        SchemaVisit.Fixed(ref visitor, "SecondsOfSpinKickRemaining", ref value.SecondsOfSpinKickRemaining);
        SchemaVisit.Fixed(ref visitor, "SecondsPossessedByTeam0", ref value.SecondsPossessedByTeam0);
        SchemaVisit.Fixed(ref visitor, "SecondsPossessedByTeam1", ref value.SecondsPossessedByTeam1);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceBounce", ref value.SecondsSinceBounce);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceCollectingBall", ref value.SecondsSinceCollectingBall);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceTackled", ref value.SecondsSinceTackled);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceTouched", ref value.SecondsSinceTouched);
        SchemaVisit.Fixed(ref visitor, "SpinPower", ref value.SpinPower);
        SchemaVisit.Fixed(ref visitor, "Ypeek", ref value.Ypeek);
        SchemaVisit.Fixed(ref visitor, "Yspeed", ref value.Yspeed);
    }

    /// <summary>
    /// Folds the fields in ordinal order of their names, not in declaration order: capitals sort
    /// before lower case, which is why InTackleRange precedes Instigator and numBounces comes last.
    /// Each step multiplies by 31, so moving a line changes the result for the same state.
    /// </summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            int hash = 281;
            hash = hash * 31 + Controller.GetHashCode();
            hash = hash * 31 + CurrentTouchTeam0.GetHashCode();
            hash = hash * 31 + CurrentTouchTeam1.GetHashCode();
            hash = hash * 31 + GameSettings.GetHashCode();
            // The array is hashed on its own from 0 and then enters the main chain as a single
            // term. Position counts: if one element hashed to 1 and the rest to 0, that element at
            // index 7 would give 1, and at index 6 it would give 31.
            int InCollectRangeHash = 0;
            for (int i = 0; i < 8; i++)
            {
                InCollectRangeHash = InCollectRangeHash * 31 + InCollectRange[i].GetHashCode();
            }

            hash = hash * 31 + InCollectRangeHash;
            hash = hash * 31 + InGoal.GetHashCode();
            // Same scheme as the collect flags, with a separate accumulator so that both arrays
            // start from 0.
            int InTackleRangeHash = 0;
            for (int i = 0; i < 8; i++)
            {
                InTackleRangeHash = InTackleRangeHash * 31 + InTackleRange[i].GetHashCode();
            }

            hash = hash * 31 + InTackleRangeHash;
            hash = hash * 31 + Instigator.GetHashCode();
            hash = hash * 31 + LastFigureToTouch.GetHashCode();
            hash = hash * 31 + LaunchLocX.GetHashCode();
            hash = hash * 31 + LaunchLocY.GetHashCode();
            hash = hash * 31 + PrevTouchTeam0.GetHashCode();
            hash = hash * 31 + PrevTouchTeam1.GetHashCode();
            hash = hash * 31 + SecondsOfSpinKickRemaining.GetHashCode();
            hash = hash * 31 + SecondsPossessedByTeam0.GetHashCode();
            hash = hash * 31 + SecondsPossessedByTeam1.GetHashCode();
            hash = hash * 31 + SecondsSinceBounce.GetHashCode();
            hash = hash * 31 + SecondsSinceCollectingBall.GetHashCode();
            hash = hash * 31 + SecondsSinceTackled.GetHashCode();
            hash = hash * 31 + SecondsSinceTouched.GetHashCode();
            hash = hash * 31 + Settings.GetHashCode();
            hash = hash * 31 + SpinPower.GetHashCode();
            hash = hash * 31 + Ypeek.GetHashCode();
            hash = hash * 31 + Yspeed.GetHashCode();
            // An int is its own hash, so the count is added directly; as the last term it is not
            // multiplied again, and one more bounce raises the result by exactly 1, wrapping on
            // overflow.
            hash = hash * 31 + numBounces;
            return hash;
        }
    }
}
