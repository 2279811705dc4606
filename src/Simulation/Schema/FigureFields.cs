/*
 * Stores a figure's state as one flat value and offers two walks over it. Visit hands the fields
 * to a visitor by name in declaration order, while GetHashCode folds the same fields into one int
 * in ordinal name order. The two lists are written out separately, so a new field has to be added
 * to the declaration, to Visit and to GetHashCode. AIData is a nested record that is passed on
 * whole in the first walk and adds its own hash in the second. The static PlayerRadius is a
 * constant of the type and takes part in neither.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>The rule state of one figure, the body a seat controls on the pitch.</summary>
[StructLayout(LayoutKind.Sequential)]
public partial struct FigureFields : ISchemaType<FigureFields>
{
    /// <summary>
    /// Fields are grouped by type, and the sequential layout keeps this order in memory. Inserting
    /// or moving one shifts the offsets of those after it, which matters to anything that treats
    /// the struct as raw memory.
    /// </summary>
    public int AIPlayStyle;
    public int ChatMessage;
    public int DirectionInputCurrent;
    public int Jubilation;
    public int Logo;
    /// <summary>
    /// The Num fields from here on are plain ints with no range check on assignment, and they enter
    /// the hash unchanged.
    /// </summary>
    public int NumAssists;
    public int NumCompletedPasses;
    public int NumInterceptions;
    public int NumOwnGoals;
    public int NumPasses;
    public int NumPoints;
    public int NumSlideKicks;
    public int NumTackles;
    public int NumTimesCollectingBall;
    public int NumTimesTackled;
    /// <summary>
    /// A whole number of frames, unlike the FP times in seconds further down, so the two cannot be
    /// compared without a conversion.
    /// </summary>
    public int SpecialWindingUpNumFrames;
    public int TackledByChamp;
    public int TeamID;
    public PlayerRef Player;
    /// <summary>
    /// Bool32 gives these flags four bytes apiece and a hash equal to their word, while they can
    /// still be assigned from and tested as bool.
    /// </summary>
    public Bool32 DirectionInputZeroWhenPassStarted;
    public Bool32 IsAIPlayer;
    public Bool32 KickedBall;
    public Bool32 KickedBallFar;
    public Bool32 PassingBall;
    public Bool32 RandomDecision;
    public Bool32 SpecialActivated;
    public Bool32 SpecialActivatedWithBall;
    public AIData AIData;
    /// <summary>
    /// Only a reference is kept, so the tuning in FigureSettings is shared between figures and not
    /// copied into their state.
    /// </summary>
    public AssetRefFigureSettings Settings;
    public AssetRefGameSettings GameSettings;
    public EntityRef Owner;
    public FP BallDistance;
    public FP DashTime;
    public FP Energy;
    /// <summary>
    /// FigureSettings declares a MoveSpeed too: that one is authored tuning, this one is state of
    /// the single figure, visited and hashed with the rest.
    /// </summary>
    public FP MoveSpeed;
    public FP SecondsDefending;
    public FP SecondsInGoal;
    public FP SecondsPossesingBall;
    public FP SecondsSinceChatMessage;
    public FP SecondsSinceDashEnded;
    public FP SecondsSinceJubilation;
    public FP SecondsSinceLanding;
    public FP SecondsSinceLogo;
    public FP SecondsSinceSpecial;
    public FP SecondsSinceStartingMove;
    public FP SpecialAimerOffset;
    public FP Stat_Attack;
    public FP Stat_Recovery;
    public FP TackledTime;
    public FP TackledTimeTotal;
    public FP TargetPointScortTotSec;
    public FP TimeToWaitHasBall;
    public FP TimeToWaitPass;
    public FP TimeToWaitScort;
    public FP TimeToWaitTackle;
    public FP Yspeed;
    /// <summary>
    /// The 15 vectors are embedded in the struct, so copying a figure copies its history as well.
    /// Valid indexes run from 0 to 14.
    /// </summary>
    public FPVector2Array15 DirectionInputHistory;
    public FPVector2 PassDirection;
    public FPVector2 SlideDirection;
    public FPVector2 TargetPointScort;
    public FPVector2 VelocityInertia;

    /// <summary>The base radius of a figure, just under 0.14.</summary>
    public static readonly FP PlayerRadius = FP.FromRaw(9173);

    /// <summary>
    /// The visitor is a struct passed by ref, so whatever it accumulates survives from one field to
    /// the next; a copy would lose it. Scalar fields go by ref as well, which lets a visitor either
    /// read or overwrite them. The names are string literals that do not follow a rename of the
    /// field, and moving a line changes the order in which a visitor meets the data.
    /// </summary>
    public static void Visit<TVisitor>(ref FigureFields value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("AIPlayStyle", ref value.AIPlayStyle);
        visitor.Int("ChatMessage", ref value.ChatMessage);
        visitor.Int("DirectionInputCurrent", ref value.DirectionInputCurrent);
        visitor.Int("Jubilation", ref value.Jubilation);
        visitor.Int("Logo", ref value.Logo);
        visitor.Int("NumAssists", ref value.NumAssists);
        visitor.Int("NumCompletedPasses", ref value.NumCompletedPasses);
        visitor.Int("NumInterceptions", ref value.NumInterceptions);
        visitor.Int("NumOwnGoals", ref value.NumOwnGoals);
        visitor.Int("NumPasses", ref value.NumPasses);
        visitor.Int("NumPoints", ref value.NumPoints);
        visitor.Int("NumSlideKicks", ref value.NumSlideKicks);
        visitor.Int("NumTackles", ref value.NumTackles);
        visitor.Int("NumTimesCollectingBall", ref value.NumTimesCollectingBall);
        visitor.Int("NumTimesTackled", ref value.NumTimesTackled);
        visitor.Int("SpecialWindingUpNumFrames", ref value.SpecialWindingUpNumFrames);
        visitor.Int("TackledByChamp", ref value.TackledByChamp);
        visitor.Int("TeamID", ref value.TeamID);
        visitor.Player("Player", ref value.Player);
        // Flags, fixed-point numbers and vectors go through SchemaVisit helpers, whereas ints, the
        // player and the entity go straight to the visitor.
        SchemaVisit.Flag(ref visitor, "DirectionInputZeroWhenPassStarted", ref value.DirectionInputZeroWhenPassStarted);
        SchemaVisit.Flag(ref visitor, "IsAIPlayer", ref value.IsAIPlayer);
        SchemaVisit.Flag(ref visitor, "KickedBall", ref value.KickedBall);
        SchemaVisit.Flag(ref visitor, "KickedBallFar", ref value.KickedBallFar);
        SchemaVisit.Flag(ref visitor, "PassingBall", ref value.PassingBall);
        SchemaVisit.Flag(ref visitor, "RandomDecision", ref value.RandomDecision);
        SchemaVisit.Flag(ref visitor, "SpecialActivated", ref value.SpecialActivated);
        SchemaVisit.Flag(ref visitor, "SpecialActivatedWithBall", ref value.SpecialActivatedWithBall);
        // Handed over as one nested record, so the members of AIData are not listed here.
        visitor.Struct("AIData", ref value.AIData);
        AssetRefFigureSettings.Visit(ref visitor, "Settings", ref value.Settings);
        AssetRefGameSettings.Visit(ref visitor, "GameSettings", ref value.GameSettings);
        visitor.Entity("Owner", ref value.Owner);
        SchemaVisit.Fixed(ref visitor, "BallDistance", ref value.BallDistance);
        SchemaVisit.Fixed(ref visitor, "DashTime", ref value.DashTime);
        SchemaVisit.Fixed(ref visitor, "Energy", ref value.Energy);
        SchemaVisit.Fixed(ref visitor, "MoveSpeed", ref value.MoveSpeed);
        SchemaVisit.Fixed(ref visitor, "SecondsDefending", ref value.SecondsDefending);
        SchemaVisit.Fixed(ref visitor, "SecondsInGoal", ref value.SecondsInGoal);
        SchemaVisit.Fixed(ref visitor, "SecondsPossesingBall", ref value.SecondsPossesingBall);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceChatMessage", ref value.SecondsSinceChatMessage);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceDashEnded", ref value.SecondsSinceDashEnded);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceJubilation", ref value.SecondsSinceJubilation);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceLanding", ref value.SecondsSinceLanding);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceLogo", ref value.SecondsSinceLogo);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceSpecial", ref value.SecondsSinceSpecial);
        SchemaVisit.Fixed(ref visitor, "SecondsSinceStartingMove", ref value.SecondsSinceStartingMove);
        SchemaVisit.Fixed(ref visitor, "SpecialAimerOffset", ref value.SpecialAimerOffset);
        SchemaVisit.Fixed(ref visitor, "Stat_Attack", ref value.Stat_Attack);
        SchemaVisit.Fixed(ref visitor, "Stat_Recovery", ref value.Stat_Recovery);
        SchemaVisit.Fixed(ref visitor, "TackledTime", ref value.TackledTime);
        SchemaVisit.Fixed(ref visitor, "TackledTimeTotal", ref value.TackledTimeTotal);
        SchemaVisit.Fixed(ref visitor, "TargetPointScortTotSec", ref value.TargetPointScortTotSec);
        SchemaVisit.Fixed(ref visitor, "TimeToWaitHasBall", ref value.TimeToWaitHasBall);
        SchemaVisit.Fixed(ref visitor, "TimeToWaitPass", ref value.TimeToWaitPass);
        SchemaVisit.Fixed(ref visitor, "TimeToWaitScort", ref value.TimeToWaitScort);
        SchemaVisit.Fixed(ref visitor, "TimeToWaitTackle", ref value.TimeToWaitTackle);
        SchemaVisit.Fixed(ref visitor, "Yspeed", ref value.Yspeed);
        // The whole history goes under one name and without ref, unlike the single vectors after
        // it.
        SchemaVisit.Vector2s(ref visitor, "DirectionInputHistory", value.DirectionInputHistory);
        SchemaVisit.Vector2(ref visitor, "PassDirection", ref value.PassDirection);
        SchemaVisit.Vector2(ref visitor, "SlideDirection", ref value.SlideDirection);
        SchemaVisit.Vector2(ref visitor, "TargetPointScort", ref value.TargetPointScort);
        SchemaVisit.Vector2(ref visitor, "VelocityInertia", ref value.VelocityInertia);
    }

    /// <summary>
    /// Repeats hash * 31 + term, so a term's weight depends on its place and reordering the lines
    /// changes the result. Because 31 is odd, a change in one term alone always changes the final
    /// 32-bit value. The order follows names and not the declaration: AIData comes first here
    /// although it stands after the flags in the struct.
    /// </summary>
    public override readonly int GetHashCode()
    {
        // Wraparound is part of the calculation and must not throw, even in a checked build: 283 *
        // 31^5 is already about 8.1 billion, beyond the range of int.
        unchecked
        {
            int hash = 283;
            // The first step yields 283 * 31 = 8773 plus the hash of AIData.
            hash = hash * 31 + AIData.GetHashCode();
            hash = hash * 31 + AIPlayStyle;
            hash = hash * 31 + BallDistance.GetHashCode();
            hash = hash * 31 + ChatMessage;
            hash = hash * 31 + DashTime.GetHashCode();
            hash = hash * 31 + DirectionInputCurrent;
            // The history gets a hash of its own, starting at 0, and then enters the main hash as
            // a single term. Three elements with hashes a, b and c would give (a * 31 + b) * 31 +
            // c, so the position of an input counts as well as its value.
            int DirectionInputHistoryHash = 0;
            // The bound has to equal the length of FPVector2Array15: a smaller one would leave the
            // last entries out of the hash, a larger one would index past the end and throw.
            for (int i = 0; i < 15; i++)
            {
                DirectionInputHistoryHash = DirectionInputHistoryHash * 31 + DirectionInputHistory[i].GetHashCode();
            }

            hash = hash * 31 + DirectionInputHistoryHash;
            // A Bool32 returns its word as its hash, so a flag set from true adds exactly 1 at
            // this step and one set from false adds nothing.
            hash = hash * 31 + DirectionInputZeroWhenPassStarted.GetHashCode();
            hash = hash * 31 + Energy.GetHashCode();
            hash = hash * 31 + GameSettings.GetHashCode();
            hash = hash * 31 + IsAIPlayer.GetHashCode();
            hash = hash * 31 + Jubilation;
            hash = hash * 31 + KickedBall.GetHashCode();
            hash = hash * 31 + KickedBallFar.GetHashCode();
            hash = hash * 31 + Logo;
            hash = hash * 31 + MoveSpeed.GetHashCode();
            hash = hash * 31 + NumAssists;
            hash = hash * 31 + NumCompletedPasses;
            hash = hash * 31 + NumInterceptions;
            hash = hash * 31 + NumOwnGoals;
            hash = hash * 31 + NumPasses;
            hash = hash * 31 + NumPoints;
            hash = hash * 31 + NumSlideKicks;
            hash = hash * 31 + NumTackles;
            hash = hash * 31 + NumTimesCollectingBall;
            hash = hash * 31 + NumTimesTackled;
            hash = hash * 31 + Owner.GetHashCode();
            hash = hash * 31 + PassDirection.GetHashCode();
            hash = hash * 31 + PassingBall.GetHashCode();
            hash = hash * 31 + Player.GetHashCode();
            hash = hash * 31 + RandomDecision.GetHashCode();
            hash = hash * 31 + SecondsDefending.GetHashCode();
            hash = hash * 31 + SecondsInGoal.GetHashCode();
            hash = hash * 31 + SecondsPossesingBall.GetHashCode();
            hash = hash * 31 + SecondsSinceChatMessage.GetHashCode();
            hash = hash * 31 + SecondsSinceDashEnded.GetHashCode();
            hash = hash * 31 + SecondsSinceJubilation.GetHashCode();
            hash = hash * 31 + SecondsSinceLanding.GetHashCode();
            hash = hash * 31 + SecondsSinceLogo.GetHashCode();
            hash = hash * 31 + SecondsSinceSpecial.GetHashCode();
            hash = hash * 31 + SecondsSinceStartingMove.GetHashCode();
            hash = hash * 31 + Settings.GetHashCode();
            hash = hash * 31 + SlideDirection.GetHashCode();
            hash = hash * 31 + SpecialActivated.GetHashCode();
            hash = hash * 31 + SpecialActivatedWithBall.GetHashCode();
            hash = hash * 31 + SpecialAimerOffset.GetHashCode();
            hash = hash * 31 + SpecialWindingUpNumFrames;
            hash = hash * 31 + Stat_Attack.GetHashCode();
            hash = hash * 31 + Stat_Recovery.GetHashCode();
            hash = hash * 31 + TackledByChamp;
            hash = hash * 31 + TackledTime.GetHashCode();
            hash = hash * 31 + TackledTimeTotal.GetHashCode();
            hash = hash * 31 + TargetPointScort.GetHashCode();
            hash = hash * 31 + TargetPointScortTotSec.GetHashCode();
            hash = hash * 31 + TeamID;
            hash = hash * 31 + TimeToWaitHasBall.GetHashCode();
            hash = hash * 31 + TimeToWaitPass.GetHashCode();
            hash = hash * 31 + TimeToWaitScort.GetHashCode();
            hash = hash * 31 + TimeToWaitTackle.GetHashCode();
            hash = hash * 31 + VelocityInertia.GetHashCode();
            // The last term has weight 1, the one before it 31, and earlier fields carry rising
            // powers of 31.
            hash = hash * 31 + Yspeed.GetHashCode();
            return hash;
        }
    }
}
