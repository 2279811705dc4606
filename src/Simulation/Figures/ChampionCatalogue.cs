using Quillon.Lockstep.Assets;

namespace Quillon.Simulation.Figures;

/// <summary>The 18 champions in the order of their numbers; the figure settings each one plays with.</summary>
public sealed class ChampionCatalogue : AssetObject
{
    public const int TotalChampions = 18;

    public ChampionEntry[] Champions = [];

    public ChampionEntry Get(int character)
    {
        if ((uint)character >= (uint)Champions.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(character), character, $"ChampionCatalogue.Get: there is no champion {character} (0..{Champions.Length - 1})");
        }

        return Champions[character];
    }
}
