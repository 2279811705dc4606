using System.Collections.Concurrent;
using Quillon.Engine;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;
using Quillon.Game.App.Records;
using Zozaz;

namespace Quillon.Game.Progression.Champions;

/// <summary>
/// The champions' portraits, one list per edition in champion order. Until the champions' own pictures are authored,
/// each is a disc in the champion's accent colour with its initial; the basketball edition's wear an orange rim.
/// </summary>
public sealed class ChampionImages
{
    public const int Size = 128;

    private static readonly Color BasketballRim = new(0.96f, 0.55f, 0.16f, 1f);

    // Process-wide and read-only once made: a portrait depends on the name and colours alone, the same in every run.
    private static readonly ConcurrentDictionary<(string Name, Color Background, Color Rim), Picture> Made = new();

    private static ref ChampionImages? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<ChampionImages?> _instanceRun = new();

    public ChampionImages(IReadOnlyList<Picture> championSprites, IReadOnlyList<Picture> bballerSprites)
    {
        if (championSprites.Count != ChampionInfo.TotalChampions() || bballerSprites.Count != ChampionInfo.TotalChampions())
        {
            throw new ArgumentException("ChampionImages: each edition needs one portrait per champion (" + ChampionInfo.TotalChampions() + "); given "
                + championSprites.Count + " and " + bballerSprites.Count);
        }

        this.championSprites = championSprites;
        this.bballerSprites = bballerSprites;
    }

    /// <summary>The main edition's portraits.</summary>
    public readonly IReadOnlyList<Picture> championSprites;

    /// <summary>The basketball edition's portraits.</summary>
    public readonly IReadOnlyList<Picture> bballerSprites;

    /// <summary>The run's portraits, in the figures' accent colours.</summary>
    public static ChampionImages Instance => _instance ??= FromAccents(FigureViewTemplate.Look.AccentOf);

    /// <summary>The portrait of champion <paramref name="num"/> in the running edition.</summary>
    public Picture GetSprite(int num) => (GameEdition.Current.IsBasketball ? bballerSprites : championSprites)[num];

    public static ChampionImages FromAccents(Func<int, Color> accent)
    {
        var main = new Picture[ChampionInfo.TotalChampions()];
        var basketball = new Picture[main.Length];
        for (int i = 0; i < main.Length; i++)
        {
            main[i] = Portrait((ChampionInfo.Character)i, accent(i), Color.White);
            basketball[i] = Portrait((ChampionInfo.Character)i, accent(i), BasketballRim);
        }

        return new ChampionImages(main, basketball);
    }

    private static Picture Portrait(ChampionInfo.Character champion, Color accent, Color rim)
    {
        string name = ChampionInfo.GetChampName(champion);
        var background = Color.Lerp(accent, Color.Black, 0.3f);
        return Made.GetOrAdd((name, background, rim), key =>
        {
            string initial = key.Name.Length > 0 ? key.Name[..1].ToUpperInvariant() : "?";
            var face = TextPictures.Render("Champion initial " + initial, initial, 88, Color.White, bold: true);
            return GeneratedPictures.Portrait("Champion portrait " + key.Name, Size, key.Background, key.Rim, face);
        });
    }
}
