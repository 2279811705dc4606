using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Game.Progression;

namespace Zozaz;

/// <summary>
/// A champion's three looks by side, indexed by champion: the local player's, a teammate's and an opponent's
/// (data/match/scene/figure-view.json, "Sides"). The figure view dresses its body from them.
/// </summary>
public sealed class Champion : Component
{
    public List<Color> localMat = new();
    public List<Color> teammateMat = new();
    public List<Color> opponentMat = new();

    public IReadOnlyList<Color> LocalMat => localMat;

    public IReadOnlyList<Color> TeammateMat => teammateMat;

    public IReadOnlyList<Color> OpponentMat => opponentMat;

    /// <summary>The side's colour for a champion; the side's first one for a champion the list does not reach.</summary>
    public static Color Of(IReadOnlyList<Color> side, ChampionInfo.Character champion, Color fallback)
    {
        int i = (int)champion;
        if (i >= 0 && i < side.Count) return side[i];
        return side.Count > 0 ? side[0] : fallback;
    }
}
