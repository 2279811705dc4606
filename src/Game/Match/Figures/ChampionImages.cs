using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;
using Quillon.Game.Progression;

namespace Zozaz;

/// <summary>
/// The champions' portraits: until the champions' own pictures are authored, each is made once per run from the
/// champion's colour and initial (a disc with a white rim and the letter), the same picture for every figure of it.
/// </summary>
public static class ChampionImages
{
    public const int Size = 128;

    // Process-wide: portraits drawn from the champions' names alone, the same for every run.
    private static readonly Picture?[] ChampionSprites = new Picture?[18];

    public static Picture GetSprite(ChampionInfo.Character champion, Color colour)
    {
        int i = Math.Clamp((int)champion, 0, ChampionSprites.Length - 1);
        if (ChampionSprites[i] is { } made) return made;
        string name = ChampionInfo.GetChampName(champion);
        string initial = name.Length > 0 ? name[..1].ToUpperInvariant() : "?";
        var face = TextPictures.Render("Champion initial " + initial, initial, 88, Color.White, bold: true);
        return ChampionSprites[i] = GeneratedPictures.Portrait("Champion portrait " + name, Size, Color.Lerp(colour, Color.Black, 0.3f), Color.White, face);
    }
}
