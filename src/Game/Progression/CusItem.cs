namespace Quillon.Game.Progression;

/// <summary>One customisation item of the catalogue.</summary>
public class CusItem
{
    public enum TypeEnum
    {
        Attributes = 0,
        Skins = 1,
        Taunts = 2,
        Jubilations = 3,
        Logos = 4,
    }

    public string Name = string.Empty;
    public string Id = string.Empty;
    public TypeEnum Type;
    public int Character;
    public bool AnyCharacter;
    public string Sprite = string.Empty;
    public string SpriteUrl = string.Empty;

    /// <summary>The jubilation's animator parameter ("Jubilate1" ...).</summary>
    public string Anim = string.Empty;

    /// <summary>The tint of a logo's picture.</summary>
    public Quillon.Engine.Geometry.Color Color = Quillon.Engine.Geometry.Color.White;
}
