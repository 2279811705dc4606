using Quillon.Lockstep.Assets;

namespace Quillon.Simulation.Figures;

/// <summary>One champion of the catalogue: its number, member name, display name, level-1 stats and figure settings.</summary>
public sealed class ChampionEntry
{
    public int Character;
    public string Member = "";
    public string Name = "";
    public int BaseRecovery;
    public int BaseAttack;
    public AssetRef FigureSettings;
}
