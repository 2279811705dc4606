namespace Quillon.Game.Progression;

/// <summary>One customisation item of the catalogue.</summary>
public class CusItem
{
    public enum TypeEnum
    {
        attributes = 0,
        skins = 1,
        taunts = 2,
        jubilations = 3,
        logos = 4,
    }

    public enum RarityEnum
    {
        common = 0,
        rare = 1,
        superrare = 2,
        limitedEdition = 3,
        thirdParty = 4,
    }

    public RarityEnum Rarity;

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
