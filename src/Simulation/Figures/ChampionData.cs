/*
 * Reads the figure data from disk, validates it and registers it in the asset database under the
 * same paths it was read from. LoadAll takes the template first, because each champion's settings
 * are checked against it, then walks the catalogue and loads the settings file named after each
 * entry's Member. The two public validators hold the value rules and can be called without loading
 * anything. The first broken rule throws InvalidDataException and ends the load.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Figures;

/// <summary>
/// Loads the figure template, the champion catalogue and every champion's figure settings, checked as they
/// load: a tuning the movement, contact or tackle rules cannot work with fails here, naming the file and value.
/// </summary>
public static class ChampionData
{
    public const string CataloguePath = "champions/Champions";
    public const string FigurePrototypePath = "prototypes/Figure";

    /// <summary>The direction history holds 15 entries; a delay of 15 or more would read the entry written this tick or wrap twice.</summary>
    public const int MaxDirectionTickDelay = 14;

    /// <summary>
    /// Each asset is added only after its own checks pass, but assets added before a later failure
    /// stay in the database, so a caller that catches the exception holds a partial set.
    /// </summary>
    public static void LoadAll(string dataRoot, AssetDatabase assets)
    {
        var prototype = PlayJson.Read<FigurePrototype>(dataRoot, FigurePrototypePath);
        ValidatePrototype(prototype, FigurePrototypePath);
        assets.Add(FigurePrototypePath, prototype);

        var catalogue = PlayJson.Read<ChampionCatalogue>(dataRoot, CataloguePath);
        if (catalogue.Champions.Length != ChampionCatalogue.TotalChampions)
        {
            throw new InvalidDataException($"{CataloguePath}: it lists {catalogue.Champions.Length} champions; the game has {ChampionCatalogue.TotalChampions}");
        }

        for (int i = 0; i < catalogue.Champions.Length; i++)
        {
            // The null test comes first because the next line already reads the entry's Member for
            // the error text.
            ChampionEntry entry = catalogue.Champions[i] ?? throw new InvalidDataException($"{CataloguePath}: Champions[{i}] is empty");
            string where = $"{CataloguePath}: Champions[{i}] ({entry.Member})";
            // ChampionCatalogue.Get uses the champion number as an array index, so the entry at
            // index i must be champion i.
            if (entry.Character != i)
            {
                throw new InvalidDataException($"{where} has Character {entry.Character}; champions are listed in the order of their numbers");
            }

            if (entry.BaseRecovery <= 0 || entry.BaseAttack <= 0)
            {
                throw new InvalidDataException($"{where} has recovery {entry.BaseRecovery} and attack {entry.BaseAttack}; both must be above 0 (a tackle divides by the recovery)");
            }

            string settingsPath = "champions/" + entry.Member;
            // The settings file is found by Member, while the entry refers to it by id. Both must
            // lead to the same path, or the id would point at something other than the file
            // checked here.
            if (entry.FigureSettings != AssetId.FromPath(settingsPath))
            {
                throw new InvalidDataException($"{where}: FigureSettings does not name {settingsPath}");
            }

            var settings = PlayJson.Read<FigureSettings>(dataRoot, settingsPath);
            ValidateFigureSettings(settings, settingsPath, prototype, i);
            if (settings.Prototype != prototype.Ref)
            {
                throw new InvalidDataException($"{settingsPath}: Prototype does not name {FigurePrototypePath}");
            }

            assets.Add(settingsPath, settings);
        }

        // The catalogue goes in last, so its presence means that every champion it lists has
        // passed and been added.
        assets.Add(CataloguePath, catalogue);
    }

    /// <summary>
    /// Height must be strictly positive, while a starting energy of 0 is allowed.
    /// </summary>
    public static void ValidatePrototype(FigurePrototype prototype, string path)
    {
        if (prototype.Height <= FP.Zero)
        {
            throw new InvalidDataException($"{path}: Height is {prototype.Height}; a figure's vertical extent must be above 0");
        }

        if (prototype.Energy < FP.Zero)
        {
            throw new InvalidDataException($"{path}: Energy is {prototype.Energy}; a figure never starts with negative energy");
        }
    }

    /// <summary>A delay within the history, positive reach and size, positive durations where the rules divide or compare against them.</summary>
    public static void ValidateFigureSettings(FigureSettings s, string path, FigurePrototype? prototype, int champion)
    {
        if (s.Champion != champion)
        {
            throw new InvalidDataException($"{path}: Champion is {s.Champion}; the catalogue lists this file as champion {champion}");
        }

        // Both ends are allowed: 0 and 14 pass, -1 and 15 throw.
        if (s.DirectionTickDelay < 0 || s.DirectionTickDelay > MaxDirectionTickDelay)
        {
            throw new InvalidDataException($"{path}: DirectionTickDelay is {s.DirectionTickDelay}; it must lie within 0..{MaxDirectionTickDelay}");
        }

        RequirePositive(path, nameof(FigureSettings.InteractOffsetMultiplier), s.InteractOffsetMultiplier);
        RequirePositive(path, nameof(FigureSettings.InteractOffsetMultiplierTackle), s.InteractOffsetMultiplierTackle);
        RequirePositive(path, nameof(FigureSettings.SizeMultiplier), s.SizeMultiplier);
        RequirePositive(path, nameof(FigureSettings.MoveSpeed), s.MoveSpeed);
        RequirePositive(path, nameof(FigureSettings.BallSpeed), s.BallSpeed);
        RequirePositive(path, nameof(FigureSettings.PassTotalSeconds), s.PassTotalSeconds);
        RequirePositive(path, nameof(FigureSettings.DashTotalSeconds), s.DashTotalSeconds);
        RequirePositive(path, nameof(FigureSettings.JubilationTotalSeconds), s.JubilationTotalSeconds);
        // The total was already required to be positive, so a wind-up of 0 passes here. The upper
        // bound is strict: with a total of 0.5 s, a wind-up of 0.5 s is rejected.
        if (s.PassWindupSeconds < FP.Zero || s.PassWindupSeconds >= s.PassTotalSeconds)
        {
            throw new InvalidDataException($"{path}: PassWindupSeconds is {s.PassWindupSeconds}; the wind-up must end within the pass dash of {s.PassTotalSeconds}");
        }

        if (s.DashWindupSeconds < FP.Zero || s.DashWindupSeconds >= s.DashTotalSeconds)
        {
            throw new InvalidDataException($"{path}: DashWindupSeconds is {s.DashWindupSeconds}; the wind-up must end within the slide of {s.DashTotalSeconds}");
        }

        // An EnergyMax of 0 or less skips the energy rules altogether. Otherwise the minimum may
        // be 0 but must stay below the maximum: with a maximum of 100, a minimum of 100 throws.
        if (s.EnergyMax > FP.Zero && (s.EnergyRechargeRate <= FP.Zero || s.EnergyMin < FP.Zero || s.EnergyMin >= s.EnergyMax))
        {
            throw new InvalidDataException($"{path}: EnergyMin {s.EnergyMin}, EnergyMax {s.EnergyMax} and EnergyRechargeRate {s.EnergyRechargeRate} do not fit: the rate must be above 0 and the minimum within 0..max");
        }

        // Passing a null prototype skips only this comparison. Starting exactly at EnergyMax is
        // allowed.
        if (prototype != null && s.EnergyMax > FP.Zero && prototype.Energy > s.EnergyMax)
        {
            throw new InvalidDataException($"{path}: the figure template starts with energy {prototype.Energy}, above this champion's EnergyMax {s.EnergyMax}");
        }
    }

    /// <summary>
    /// Zero fails as well as negative values; callers pass the field name with nameof, so a rename
    /// carries through to the message.
    /// </summary>
    private static void RequirePositive(string path, string field, FP value)
    {
        if (value <= FP.Zero)
        {
            throw new InvalidDataException($"{path}: {field} is {value}; it must be above 0");
        }
    }
}
