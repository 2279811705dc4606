using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>Each champion's colour by side, in champion order (18 each): the local player's, a teammate's, an opponent's.</summary>
public sealed class FigureSideSets
{
    public List<Color> Local { get; set; } = new();

    public List<Color> Teammate { get; set; } = new();

    public List<Color> Opponent { get; set; } = new();
}
