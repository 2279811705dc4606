namespace Quillon.Game.Progression.Items;

/// <summary>One customisation item: a graffiti logo, a celebration, a skin, a taunt or a fixed-stats entry, tied to a champion.</summary>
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

    /// <summary>The English terms the screens translate, in the order of <see cref="TypeEnum"/>.</summary>
    public static readonly IReadOnlyList<string> TypeNames = ["Fixed Stats", "Skins", "Taunts", "Celebrations", "Graffiti"];

    /// <summary>The English terms the screens translate, in the order of <see cref="RarityEnum"/>.</summary>
    public static readonly IReadOnlyList<string> RarityNames = ["Common", "Rare", "Super Rare", "Limited Edition", "Third Party"];

    /// <summary>Shown as written, never translated.</summary>
    public string Name = string.Empty;

    /// <summary>The item's identity, unique within its type: what the player's record, a pending logo and the sale keep.</summary>
    public string Id = string.Empty;

    public TypeEnum Type;
    public RarityEnum Rarity;
    public ChampionInfo.Character Character;

    /// <summary>Usable with every champion, whatever <see cref="Character"/> says.</summary>
    public bool AnyCharacter;

    /// <summary>The picture's resource path, when the item has one of its own.</summary>
    public string Sprite = string.Empty;

    /// <summary>Where the picture is fetched from when <see cref="Sprite"/> is empty (collectibles).</summary>
    public string SpriteUrl = string.Empty;

    /// <summary>The figure's animation flag that plays a celebration ("Jubilate1" ...).</summary>
    public string Anim = string.Empty;

    /// <summary>A literal backslash-n in the text is a line break when shown.</summary>
    public string Desc = string.Empty;

    /// <summary>The tint of a logo's picture.</summary>
    public Quillon.Engine.Geometry.Color Color = Quillon.Engine.Geometry.Color.White;

    public override string ToString() => Type + " " + Id + " (" + Rarity + ", " + (AnyCharacter ? "any champion" : Character.ToString()) + ")";
}
