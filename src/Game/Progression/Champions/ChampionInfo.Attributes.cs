/*
 * Turns a champion's figure settings into labelled, rated numbers for display. The plain getters
 * hand a term and a field selector to Higher or Lower, which use Pair to read that field for the
 * champion and for Character.Kicker, then rate one against the other. The remaining getters scale
 * the shown number or rate it by a rule of their own. Nothing is kept between calls, and a
 * champion without settings makes Settings throw InvalidDataException; only the slide distance
 * avoids settings, as it reads the aimer length.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;
using static Quillon.Game.Progression.Champions.BattlerAttribute;

namespace Quillon.Game.Progression.Champions;

/// <summary>The attribute list of the champion details: each figure setting shown against the first champion's.</summary>
public static partial class ChampionInfo
{
    // A magnet is the one attribute no other champion has; its label stands out in the details' accent colour.
    private const string MagnetColourOpen = "<color=#FFA902>";
    private const string MagnetColourClose = "</color>";

    public static BattlerAttribute GetSpeed(Character character) => Higher(character, "Move speed", s => s.MoveSpeed);

    public static BattlerAttribute GetAcceleration(Character character) => Higher(character, "Acceleration", s => s.Acceleration);

    public static BattlerAttribute GetRotateSpeed(Character character) => Higher(character, "Rotate speed", s => s.Agility);

    public static BattlerAttribute GetSpeedWithBall(Character character) => Higher(character, "Move speed with ball", s => s.BallSpeed);

    public static BattlerAttribute GetRotateSpeedWithBall(Character character) => Higher(character, "Rotate speed with ball", s => s.BallAgility);

    public static BattlerAttribute GetPassPower(Character character) => Higher(character, "Kick power", s => s.PassPower);

    /// <summary>
    /// Scaling by ten and dropping the sign affect only the number shown; the rating compares the
    /// signed, unscaled fields.
    /// </summary>
    public static BattlerAttribute GetLobPassHeight(Character character)
    {
        var (v, r) = Pair(character, s => s.PassLobPowerY);
        return new BattlerAttribute("Lob pass height", MathF.Abs(v * 10f), HigherIsGood(v, r));
    }

    /// <summary>
    /// Shown as the wind-up beyond the usual 0.17 s, so the quickest kickers show 0; the difference is taken before the
    /// value leaves fixed point, where an authored 0.17 is exactly the usual wind-up.
    /// </summary>
    public static BattlerAttribute GetPassDelay(Character character)
    {
        FP windup = Settings(character).PassWindupSeconds;
        var (v, r) = Pair(character, s => s.PassWindupSeconds);
        // The rating compares the full wind-ups, not the shown remainder: a wind-up of 0.25 shows
        // about 0.08 and rates Bad against a first champion at 0.17.
        return new BattlerAttribute("Kick delay", Real(windup - UsualKickWindup), LowerIsGood(v, r));
    }

    private static readonly FP UsualKickWindup = FP.Parse("0.17");

    public static BattlerAttribute GetSize(Character character)
    {
        var (v, r) = Pair(character, s => s.InteractOffsetMultiplier);
        float d = v - r;
        return new BattlerAttribute("Size", v, d > -0.05f ? Rating.Good : d < -0.05f ? Rating.Bad : Rating.Average);
    }

    /// <summary>
    /// Rated by presence alone, with no look at the first champion. The colour tags are part of the
    /// term, so the translation lookup runs on the tagged text when the range is above zero.
    /// </summary>
    public static BattlerAttribute GetMagnet(Character character)
    {
        float v = Real(Settings(character).BallMagnetRange);
        return v > 0f
            ? new BattlerAttribute(MagnetColourOpen + "Telekinetic ball magnet" + MagnetColourClose, v, Rating.Good)
            : new BattlerAttribute("Telekinetic ball magnet", v, Rating.Average);
    }

    /// <summary>
    /// A curve to either side rates Good and only exactly zero rates Average, so Bad never appears
    /// here.
    /// </summary>
    public static BattlerAttribute GetSpin(Character character)
    {
        float v = Real(Settings(character).PassSpinPower);
        return new BattlerAttribute("Kick curve", MathF.Abs(v), v == 0f ? Rating.Average : Rating.Good);
    }

    public static BattlerAttribute GetSlideSpeed(Character character) => Higher(character, "Slide speed", s => s.DashSpeed);

    /// <summary>Read from the tackle aimer, so it follows the edition; never shown below 0.1.</summary>
    public static BattlerAttribute GetSlideDistance(Character character)
    {
        float l = GetChampTackleAimerLength(character);
        float l0 = GetChampTackleAimerLength(Character.Kicker);
        // The lengths are rated before scaling and clamping. Runner's 0.02 shows as about 0.2 and
        // rates Bad against Kicker's 0.09; in basketball every length is -0.05, so all show 0.1
        // and rate Average.
        return new BattlerAttribute("Slide distance", MathF.Max(l * 9.95f, 0.1f), HigherIsGood(l, l0));
    }

    public static BattlerAttribute GetSlideStartDelay(Character character) => Lower(character, "Slide start delay", s => s.DashWindupSeconds);

    public static BattlerAttribute GetSlideEndDelay(Character character) => Lower(character, "Slide end delay", s => s.SecondsStoppedAfterDash);

    public static BattlerAttribute GetSlideShootPower(Character character)
    {
        var (v, r) = Pair(character, s => s.ImpulseMultiplierSlide);
        return new BattlerAttribute("Slide kick power", v / 10.95f, HigherIsGood(v, r));
    }

    public static BattlerAttribute GetSlideShootHeight(Character character)
    {
        float h = Real(Settings(character).SlidePowerY) * 10f;
        // The threshold applies to the scaled, signed value, so a setting of about 0.01 or more
        // rates Good and a negative one rates Average although it shows as positive.
        return new BattlerAttribute("Slide kick height", MathF.Abs(h), h >= 0.1f ? Rating.Good : Rating.Average);
    }

    private static BattlerAttribute Higher(Character character, string term, Func<FigureSettings, FP> field)
    {
        var (v, r) = Pair(character, field);
        return new BattlerAttribute(term, v, HigherIsGood(v, r));
    }

    private static BattlerAttribute Lower(Character character, string term, Func<FigureSettings, FP> field)
    {
        var (v, r) = Pair(character, field);
        return new BattlerAttribute(term, v, LowerIsGood(v, r));
    }

    /// <summary>
    /// For Kicker both values are the same, so Higher and Lower give Average.
    /// </summary>
    private static (float Value, float First) Pair(Character character, Func<FigureSettings, FP> field) =>
        (Real(field(Settings(character))), Real(field(Settings(Character.Kicker))));

    /// <summary>
    /// The comparison is exact, with no tolerance: the smallest difference moves the rating off
    /// Average.
    /// </summary>
    private static Rating HigherIsGood(float v, float r) => v > r ? Rating.Good : v < r ? Rating.Bad : Rating.Average;

    private static Rating LowerIsGood(float v, float r) => v > r ? Rating.Bad : v < r ? Rating.Good : Rating.Average;
}
