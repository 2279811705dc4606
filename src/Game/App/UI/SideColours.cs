using Quillon.Engine.Geometry;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI;

/// <summary>
/// The player's own side and the other side in the theme's two side colours, for the texts that colour a name in
/// code (banners, captions, the MVP, the party). Layouts name the same colours (`own`, `other`) directly, so a
/// side looks the same in the HUD, the panels, the rows, the figures and the words, whichever team it plays for.
/// </summary>
public static class SideColours
{
    public const string Own = "own";
    public const string Other = "other";
    public const string OwnName = "ownText";
    public const string OtherName = "otherText";

    public static Color OwnColour => GameHost.Layouts.Theme.Colour(Own);

    public static Color OtherColour => GameHost.Layouts.Theme.Colour(Other);

    /// <summary>The side's colour as a rich-text colour ("#RRGGBB").</summary>
    public static string Hex(bool ownSide) => (ownSide ? OwnColour : OtherColour).ToHex()[..7];
}
