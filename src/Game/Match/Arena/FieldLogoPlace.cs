using System.Numerics;

namespace Zozaz;

/// <summary>Where one of a pitch's four logos lies: its place, centre on the floor, size and which side of the pitch.</summary>
public sealed class FieldLogoPlace
{
    public FieldLogo.LogoPos Place { get; set; }

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(3f, 3f);

    public bool OnOtherSide { get; set; }

    /// <summary>The Left place's brand advert: a board beside it, removed unless the title data keeps it.</summary>
    public FieldProp? AdHolder { get; set; }
}
