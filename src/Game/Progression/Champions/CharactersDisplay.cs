using System.Globalization;
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;

namespace Quillon.Game.Progression;

/// <summary>
/// The champions grid: one tile per unlocked champion in champion order, laid out from the placeholders (the columns
/// of the first row; rows are spaced as far apart as the columns), then the locked champions under a divider. It is
/// built again from nothing each time it shows, so a tile never carries an old champion's state.
/// </summary>
public class CharactersDisplay : Component
{
    public const string PlaceholderName = "Placeholder";

    public RectTransform? scrollSize;
    public ScrollView? scrollRect;
    public List<RectTransform> placeholders = new();
    public Label? numUnlocked;
    public OpenUpgradePoints? openUpgradePoints;
    public Template? characterTile_Prefab;
    public Template? lockedDivider_Prefab;

    /// <summary>The tiles of the last build, in the order they were placed.</summary>
    public List<CharacterTile> Tiles { get; } = new();

    /// <summary>The grid needs two placeholders to know its spacing; fewer is a mistake of the layout.</summary>
    public static void CheckPlaceholders(int count, string layout)
    {
        if (count < 2)
        {
            throw new InvalidDataException("Layout \"" + layout + "\": the champions grid needs at least two nodes named " + PlaceholderName
                + "..., one per column of the first row, to space its rows; it has " + count);
        }
    }

    protected override void OnEnable() => ShowCharacters();

    public void ShowCharacters()
    {
        if (scrollSize is null || characterTile_Prefab is null || placeholders.Count < 2)
        {
            return;
        }

        foreach (var child in scrollSize.Children.ToList())
        {
            if (!child.Owner.Name.StartsWith(PlaceholderName, StringComparison.Ordinal))
            {
                SceneObject.Destroy(child.Owner);
            }
        }

        Tiles.Clear();
        if (scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
        }

        int numColumns = placeholders.Count;
        float rowHeight = placeholders[1].AnchoredPosition.X - placeholders[0].AnchoredPosition.X;
        var record = PlayerJSON.Instance;
        int k = 0;
        float lowest = 0f;
        for (int c = 0; c < ChampionInfo.TotalChampions(); c++)
        {
            if (record.IsUnlocked(c))
            {
                lowest = MathF.Max(lowest, Place((ChampionInfo.Character)c, k % numColumns, rowHeight * (k / numColumns), openUpgradePoints));
                k++;
            }
        }

        if (numUnlocked is not null)
        {
            numUnlocked.Text = k.ToString(CultureInfo.InvariantCulture) + "/" + ChampionInfo.TotalChampions().ToString(CultureInfo.InvariantCulture);
        }

        if (openUpgradePoints is null)
        {
            lowest = MathF.Max(lowest, ShowLockedChampions(rowHeight, numColumns, (k + numColumns - 1) / numColumns));
        }

        FitContent(lowest);
    }

    /// <summary>The locked champions under the unlocked rows, a quarter row lower, with the divider above the first; answers the lowest edge.</summary>
    public float ShowLockedChampions(float rowHeight, int numColumns, int numRowsUnlocked)
    {
        var record = PlayerJSON.Instance;
        int a = 0;
        float lowest = 0f;
        for (int c = 0; c < ChampionInfo.TotalChampions(); c++)
        {
            if (record.IsUnlocked(c))
            {
                continue;
            }

            float drop = rowHeight * 0.25f + (a / numColumns + numRowsUnlocked) * rowHeight;
            if (a == 0 && lockedDivider_Prefab is not null && scrollSize is not null)
            {
                var divider = Engine.Resources.Instantiate(lockedDivider_Prefab, scrollSize);
                var place = placeholders[0];
                divider.RectTransform?.Place(place.AnchorMin, place.AnchorMax, new Vector2(0.5f, 0.5f),
                    new Vector2(0f, place.AnchoredPosition.Y - drop + rowHeight * 0.5f), divider.RectTransform.SizeDelta);
                divider.AddComponent<LayoutElement>().IgnoreLayout = true;
            }

            lowest = MathF.Max(lowest, Place((ChampionInfo.Character)c, a % numColumns, drop, null));
            a++;
        }

        return lowest;
    }

    // A tile at the column's placeholder, lowered by the drop; answers how far below the content's top it reaches.
    private float Place(ChampionInfo.Character champion, int column, float drop, OpenUpgradePoints? chooser)
    {
        var place = placeholders[column];
        var made = Engine.Resources.Instantiate(characterTile_Prefab!, scrollSize!, null, place.Rotation);
        made.Name = champion.ToString();
        var at = place.AnchoredPosition - new Vector2(0f, drop);
        made.RectTransform!.Place(place.AnchorMin, place.AnchorMax, place.Pivot, at, place.SizeDelta);
        // The tiles stand where the placeholders say, not where the scroll view's list would put them.
        made.AddComponent<LayoutElement>().IgnoreLayout = true;
        if (made.GetComponent<CharacterTile>() is { } tile)
        {
            tile.SetChampion(champion, chooser);
            Tiles.Add(tile);
        }

        return -at.Y + place.Size.Y * place.Pivot.Y;
    }

    // The list would shrink the content to its padding, so the content keeps room for the lowest row, with the first
    // row's margin below it too.
    private void FitContent(float lowest)
    {
        if (scrollSize!.Owner.GetComponent<LayoutGroup>() is { } list)
        {
            list.Enabled = false;
        }

        var first = placeholders[0];
        scrollSize.SetHeight(lowest - first.AnchoredPosition.Y - first.Size.Y * (1f - first.Pivot.Y));
    }
}
