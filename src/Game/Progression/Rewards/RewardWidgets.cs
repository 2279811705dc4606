using Quillon.Engine.Core;
using Quillon.Engine.Geometry;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Progression;

// The few widgets the reveals are made of. Their looks come with the menus' prize screens; what is fixed here is
// what each shows and how it answers taps.
internal static class RewardWidgets
{
    /// <summary>A widget filling its parent; the later screens give each its own place.</summary>
    public static SceneObject Node(string name, SceneObject parent)
    {
        var node = SceneObject.CreateWidget(name, parent, parent.Engine);
        node.RectTransform?.Stretch();
        return node;
    }

    public static Label Text(string name, SceneObject parent)
    {
        var label = Node(name, parent).AddComponent<Label>();
        label.Alignment = TextAlignment.MiddleCenter;
        label.FontSize = 32f;

        // Texts lie over the shades that take the taps.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A shade over the whole of its parent that answers a tap anywhere, as a reveal is dismissed.</summary>
    public static SceneObject Tappable(string name, SceneObject parent, Action onTap)
    {
        var node = Node(name, parent);
        node.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);
        node.AddComponent<Button>().OnClick.AddListener(() => onTap());
        return node;
    }

    /// <summary>A layout of the reveals under the parent (data/ui/rewards, data/ui/modals).</summary>
    public static SceneObject Build(string layout, SceneObject parent) => GameHost.Layouts.Build(layout, parent, parent.Engine);

    /// <summary>The node at the path under a built layout, or none where this layout leaves it out.</summary>
    public static SceneObject? Find(SceneObject root, string path) => root.Transform.Find(path)?.Owner;

    /// <summary>Shows a term of the localisation table in a layout's label, in capitals where the label asks for them.</summary>
    public static void ShowTerm(SceneObject? node, string term)
    {
        if (node?.GetComponent<LocalizedText>() is { } text)
        {
            text.Term = term;
        }
        else if (node?.GetComponent<Label>() is { } label)
        {
            label.Text = GameHost.Localization.Translate(term);
        }
    }

    public const string ChampionTileLayout = "rewards/champion-tile";

    /// <summary>
    /// A champion's tile in a holder of the reveals: portrait, name and strength points. A revealed tile takes no
    /// taps, so they reach the screen that paces the reveal; the chooser's tiles give it their champion.
    /// </summary>
    public static CharacterTile ChampionTile(SceneObject holder, ChampionInfo.Character champion, OpenUpgradePoints? chooser = null)
    {
        var node = Build(ChampionTileLayout, holder);
        var tile = node.AddComponent<CharacterTile>();
        tile.champName = LayoutLibrary.Get<Label>(node, "Name");
        tile.points = LayoutLibrary.Get<Label>(node, "Points");
        tile.button = node.GetComponent<Button>();
        bool taps = chooser is not null;
        tile.button!.Interactable = taps;
        if (node.GetComponent<Image>() is { } card)
        {
            card.RaycastTarget = taps;
        }

        tile.button.OnClick.AddListener(tile.OnClick);
        LayoutLibrary.Get<Image>(node, "Portrait").Picture = ChampionImages.Instance.GetSprite((int)champion);
        tile.SetChampion(champion, chooser);
        return tile;
    }

    public static void DestroyChildren(SceneObject parent)
    {
        foreach (var child in parent.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.Owner);
        }
    }

    public static void Play(Func<GameSounds, AudioClip?> clip, float volume)
    {
        var sounds = Sounds.Instance;
        if (sounds.GS is { } holder)
        {
            sounds.Play(clip(holder), volume);
        }
    }
}

/// <summary>The script of every large form and summary icon of a reveal.</summary>
public class ItemOpenerItem : Component
{
    public Label? amount;
    public Label? label;
    public CusItem? cusItemUnlockedBox;

    /// <summary>Where a champion tile goes, on the forms that show one.</summary>
    public SceneObject? Holder;

    /// <summary>Writes each non-empty text into its field when the form has that field.</summary>
    public void UpdateDisplay(string amountText, string labelText)
    {
        if (!string.IsNullOrEmpty(amountText) && amount is not null)
        {
            amount.Text = amountText;
        }

        if (!string.IsNullOrEmpty(labelText) && label is not null)
        {
            label.Text = labelText;
        }
    }

    /// <summary>Hands the item to the form's item display.</summary>
    public void UpdateDisplay(CusItem cusItem)
    {
        cusItemUnlockedBox = cusItem;
        RewardWidgets.ShowTerm(RewardWidgets.Find(SceneObject, "Kind"), cusItem.Type == CusItem.TypeEnum.jubilations ? "Celebrations" : "Graffiti");
        foreach (var text in new[] { label, pictureName })
        {
            if (text is not null)
            {
                text.Text = cusItem.Name;
            }
        }
    }

    /// <summary>The layout of each form: the large one in the box and the icon of the summary, per kind of reward.</summary>
    private static readonly Dictionary<string, string> Layouts = new(StringComparer.Ordinal)
    {
        ["Cash"] = "rewards/large-cash",
        ["CashIcon"] = "rewards/icon-cash",
        ["Gold"] = "rewards/large-gold",
        ["GoldIcon"] = "rewards/icon-gold",
        ["UpgradePoints"] = "rewards/large-points",
        ["UpgradePointsIcon"] = "rewards/icon-points",
        ["Champion"] = "rewards/large-champion",
        ["ChampionIcon"] = "rewards/icon-champion",
        ["CusItem"] = "rewards/large-item",
        ["CusItemIcon"] = "rewards/icon-item",
    };

    /// <summary>The item's name on the form's picture, where the form has one.</summary>
    public Label? pictureName;

    internal static ItemOpenerItem Create(string name, SceneObject parent, bool withHolder)
    {
        var node = RewardWidgets.Build(Layouts[name], parent);
        var item = node.AddComponent<ItemOpenerItem>();
        item.amount = RewardWidgets.Find(node, "Amount")?.GetComponent<Label>();
        item.label = RewardWidgets.Find(node, "Label")?.GetComponent<Label>();
        item.pictureName = RewardWidgets.Find(node, "Picture/Name")?.GetComponent<Label>();
        item.Holder = withHolder ? RewardWidgets.Find(node, "Holder") : null;
        return item;
    }
}

/// <summary>A quantity badge, hidden below 1.</summary>
public class QuantityIcon : Component
{
    public Label? amount;

    public int AmountNum { get; private set; }

    public void SetAmount(int value)
    {
        AmountNum = value;
        SceneObject.SetActive(value >= 1);
        if (value >= 1 && amount is not null)
        {
            amount.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// A self-contained new-champion box, the menus' NewChamp modal; no flow of the queue opens it. Opened without a
/// champion it shows the player's current one.
/// </summary>
public class NewChampBox : Component
{
    public const string LayoutName = "modals/new-champ";

    public SceneObject? newChampBoxPos;

    /// <summary>The champion to show when the box is opened; none for the player's current one.</summary>
    public ChampionInfo.Character? champion;

    public static NewChampBox Build(SceneObject parent)
    {
        var root = RewardWidgets.Build(LayoutName, parent);
        var box = root.AddComponent<NewChampBox>();
        box.newChampBoxPos = LayoutLibrary.Node(root, "Panel/Figure/Pos");
        LayoutLibrary.Get<Button>(root, "Panel/Close").OnClick.AddListener(box.Close);
        return box;
    }

    protected override void OnEnable()
    {
        if (newChampBoxPos is not null)
        {
            ShowChamp(champion ?? PlayerJSON.Instance.currentChampion);
        }
    }

    public void ShowChamp(ChampionInfo.Character champ)
    {
        RewardWidgets.Play(s => s.ascend_chime_bright_2, 1f);
        RewardWidgets.Play(s => s.trumpet_chime_3, 1f);
        ShowChampionTile(champ, newChampBoxPos ?? SceneObject);
    }

    public CharacterTile ShowChampionTile(ChampionInfo.Character champ, SceneObject pos)
    {
        RewardWidgets.DestroyChildren(pos);
        return RewardWidgets.ChampionTile(pos, champ);
    }

    private void Close()
    {
        RewardWidgets.Play(s => s.select, 0.3f);
        champion = null;
        if (MainUiManager.Live is { } menus && MainUiManager.currentModal == MainUiModal.NewChamp)
        {
            menus.ShowModal(MainUiModal.None);
            return;
        }

        SceneObject.SetActive(false);
    }
}

/// <summary>Marks the large form of a champion reveal.</summary>
public class OpenChamp : Component
{
}

/// <summary>Marks the large form of a currency reveal.</summary>
public class OpenCurrency : Component
{
}
