using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Ball;

/// <summary>
/// Loads the two editions' balls (settings and entity template) and checks them as they load, so a ball that
/// would stall or break the rules fails once, with the file and the value named.
/// </summary>
public static class BallData
{
    public const string BasketballSettingsPath = "settings/BallSettingsBasketball";
    public const string SoccerSettingsPath = "settings/BallSettingsSoccer";
    public const string BasketballPrototypePath = "prototypes/Basketball";
    public const string SoccerPrototypePath = "prototypes/SoccerBall";

    /// <summary>
    /// The longest distance from a hoop to a point of the court, rounded up: the shot angle must stay above 0°
    /// for a shot from anywhere on it.
    /// </summary>
    public static readonly FP LongestShot = FP.FromInt(18);

    private static readonly FP RadiusMargin = FP.FromRaw(1310);
    private static readonly FP RightAngle = FP.FromInt(90);
    private static readonly FP RadiusTolerance = FP.FromRaw(2);

    public static void LoadAll(string dataRoot, AssetDatabase assets)
    {
        assets.Add(BasketballPrototypePath, LoadPrototype(dataRoot, BasketballPrototypePath));
        assets.Add(SoccerPrototypePath, LoadPrototype(dataRoot, SoccerPrototypePath));
        assets.Add(BasketballSettingsPath, LoadSettings(dataRoot, BasketballSettingsPath, assets.FindByPath<BallPrototype>(BasketballPrototypePath)));
        assets.Add(SoccerSettingsPath, LoadSettings(dataRoot, SoccerSettingsPath, assets.FindByPath<BallPrototype>(SoccerPrototypePath)));
    }

    public static BallPrototype LoadPrototype(string dataRoot, string path)
    {
        var prototype = PlayJson.Read<BallPrototype>(dataRoot, path);
        ValidatePrototype(prototype, path);
        return prototype;
    }

    public static BallSettings LoadSettings(string dataRoot, string path, BallPrototype? prototype)
    {
        var settings = PlayJson.Read<BallSettings>(dataRoot, path);
        ValidateSettings(settings, path, prototype);
        return settings;
    }

    public static void ValidatePrototype(BallPrototype prototype, string path)
    {
        RequirePositive(path, nameof(BallPrototype.Mass), prototype.Mass);
        RequirePositive(path, nameof(BallPrototype.Radius), prototype.Radius);
        if (prototype.Drag < FP.Zero)
        {
            throw new InvalidDataException($"{path}: Drag is {prototype.Drag}; a drag takes speed away and is never negative");
        }

        if (!prototype.Material.IsValid)
        {
            throw new InvalidDataException($"{path}: Material names no physics material");
        }
    }

    /// <summary>Positive sizes, mass and gravity; a radius that matches the template; a shot angle that keeps the shot solver in its domain.</summary>
    public static void ValidateSettings(BallSettings settings, string path, BallPrototype? prototype)
    {
        PhysicsSettings body = settings.PhysicsSettings ?? throw new InvalidDataException($"{path}: PhysicsSettings is missing");
        RequirePositive(path, "PhysicsSettings.Mass", body.Mass);
        FP radius = body.Extents.X - RadiusMargin;
        if (radius <= FP.Zero)
        {
            throw new InvalidDataException($"{path}: PhysicsSettings.Extents.X is {body.Extents.X}; it is the ball's radius plus 0.02 and must be above 0.02");
        }

        // Decimals round to the nearest raw unit, so the two may differ by a raw unit or two.
        if (prototype != null && FPMath.Abs(prototype.Radius - radius) > RadiusTolerance)
        {
            throw new InvalidDataException($"{path}: the ball's radius is {radius} (Extents.X − 0.02) but its template's collider has radius {prototype.Radius}");
        }

        RequirePositive(path, nameof(BallSettings.Gravity), settings.Gravity);
        RequirePositive(path, nameof(BallSettings.Height), settings.Height);
        RequirePositive(path, nameof(BallSettings.HoldOffsetMultiplier), settings.HoldOffsetMultiplier);
        RequirePositive(path, nameof(BallSettings.MaxSecondsSinceTouched), settings.MaxSecondsSinceTouched);
        if (settings.MaxBounces < 0)
        {
            throw new InvalidDataException($"{path}: MaxBounces is {settings.MaxBounces}; it counts floor bounces and is never negative");
        }

        if (settings.BounceY < FP.Zero || settings.BounceY > FP.One)
        {
            throw new InvalidDataException($"{path}: BounceY is {settings.BounceY}; a bounce keeps between 0 and 1 of the landing speed");
        }

        if (!settings.PhysicsMaterial.IsValid || !settings.PhysicsMaterialDuringShot.IsValid)
        {
            throw new InvalidDataException($"{path}: PhysicsMaterial and PhysicsMaterialDuringShot must both name a physics material");
        }

        // The widest reduction is a long shot from the far end: 60 × d / 13 degrees.
        FP lowest = settings.ShotAngle - 60 * LongestShot / 13;
        if (settings.ShotAngle >= RightAngle || lowest <= FP.Zero)
        {
            throw new InvalidDataException($"{path}: ShotAngle is {settings.ShotAngle}; it must be below 90 and above {60 * LongestShot / 13} so every shot up to {LongestShot} away launches between 0° and 90°");
        }
    }

    private static void RequirePositive(string path, string field, FP value)
    {
        if (value <= FP.Zero)
        {
            throw new InvalidDataException($"{path}: {field} is {value}; it must be above 0");
        }
    }
}
