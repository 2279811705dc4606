using Quillon.Engine.Core;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;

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
        if (label is not null)
        {
            label.Text = cusItem.Name;
        }
    }

    internal static ItemOpenerItem Create(string name, SceneObject parent, bool withHolder)
    {
        var node = RewardWidgets.Node(name, parent);
        var item = node.AddComponent<ItemOpenerItem>();
        item.amount = RewardWidgets.Text("Amount", node);
        item.label = RewardWidgets.Text("Label", node);
        item.Holder = withHolder ? RewardWidgets.Node("Holder", node) : null;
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

/// <summary>A self-contained new-champion box; no flow of the queue opens it.</summary>
public class NewChampBox : Component
{
    public SceneObject? newChampBoxPos;

    public void ShowChamp(ChampionInfo.Character champ)
    {
        RewardWidgets.Play(s => s.ascend_chime_bright_2, 1f);
        RewardWidgets.Play(s => s.trumpet_chime_3, 1f);
        ShowChampionTile(champ, newChampBoxPos ?? SceneObject);
    }

    public CharacterTile ShowChampionTile(ChampionInfo.Character champ, SceneObject pos)
    {
        RewardWidgets.DestroyChildren(pos);
        var tile = CharacterTile.Create(pos, buttonEnabled: false);
        tile.SetChampion(champ);
        return tile;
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
