using System.Collections;
using System.Globalization;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;

namespace Quillon.Game.Progression;

/// <summary>
/// One reveal of single rewards: the box shows the current one large, the summary lists a small icon of every reward
/// this reveal showed. The bag screen reveals each prize in its own. Revealing only shows: the caller has applied the
/// reward already, so a reveal cut short loses nothing.
/// </summary>
public class ItemOpener : Component
{
    /// <summary>A tap on the box before this much time is ignored, so the reveal's first moment is seen.</summary>
    public const float SecondsBeforeBoxTap = 0.45f;

    /// <summary>A tap on the summary before this much time is ignored.</summary>
    public const float SecondsBeforeSummaryTap = 1.25f;

    public const string LayoutName = "rewards/item-opener";

    public const float ChampionRevealSeconds = 2f;
    public const float ChampionNameSeconds = 0.25f;

    public SceneObject? box;
    public SceneObject? all;
    public SceneObject? allLayoutGroup;
    public float startTime;
    public float showAllTime;

    // Counted in fixed steps, as every paced tap of the reveals is.
    private float _secondsSinceStart;
    private float _secondsSinceShowAll;

    /// <summary>The large form in the box; none once the box was emptied.</summary>
    public ItemOpenerItem? Shown { get; private set; }

    /// <summary>The summary icons in the order their rewards were revealed.</summary>
    public IReadOnlyList<ItemOpenerItem> SummaryIcons => _icons;

    public bool SummaryShown => all is { ActiveSelf: true };

    private readonly List<ItemOpenerItem> _icons = new();

    /// <summary>
    /// A reveal under the parent, its summary hidden until the box is tapped; the bag screen's own box takes no taps,
    /// as the bag screen paces them.
    /// </summary>
    public static ItemOpener Create(SceneObject parent, bool boxTakesTaps = true)
    {
        var node = RewardWidgets.Build(LayoutName, parent);
        var opener = node.AddComponent<ItemOpener>();
        var shade = LayoutLibrary.Get<Button>(node, "Shade");
        shade.OnClick.AddListener(opener.BoxOnClick);
        shade.SceneObject.SetActive(boxTakesTaps);
        opener.box = LayoutLibrary.Node(node, "Box");
        opener.all = LayoutLibrary.Node(node, "All");
        LayoutLibrary.Get<Button>(node, "All").OnClick.AddListener(opener.AllOnClick);
        opener.allLayoutGroup = LayoutLibrary.Node(node, "All/Panel/Row");
        opener.all.SetActive(false);
        return opener;
    }

    protected override void OnStart()
    {
        startTime = (float)Time.Elapsed;
        _secondsSinceStart = 0f;
        all?.SetActive(false);
    }

    protected override void OnFixedUpdate()
    {
        _secondsSinceStart += Time.DeltaTime;
        _secondsSinceShowAll += Time.DeltaTime;
    }

    public void OpenCash(int amount)
    {
        string text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        Reveal("Cash", text, string.Empty);
        RewardWidgets.Play(s => s.coin_glow_2, 1f);
    }

    public void OpenGold(int amount)
    {
        string text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        Reveal("Gold", text, string.Empty);
        RewardWidgets.Play(s => s.trumpet_chime_2, 1f);
        RewardWidgets.Play(s => s.coin_glow, 1f);
    }

    /// <summary>Reveals strength points given to a champion; answers the large tile, whose count a tap can hurry.</summary>
    public CharacterTile OpenUpgradePoints(int amount, ChampionInfo.Character champion)
    {
        string text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        string name = ChampionInfo.GetChampName(champion);
        var (large, icon) = Reveal("UpgradePoints", text, name, withHolder: true);
        var tile = ShowChampTile(amount, large.Holder!, champion);
        ShowChampTile(amount, icon.Holder!, champion).HideChampName();
        tile.TallyUpgradePoints(amount);
        RewardWidgets.Play(s => s.noAmmo_lazer, 0.75f);
        return tile;
    }

    public void OpenChamp(ChampionInfo.Character champion)
    {
        Reset();
        var icon = ItemOpenerItem.Create("ChampionIcon", allLayoutGroup!, withHolder: true);
        icon.UpdateDisplay(string.Empty, ChampionInfo.GetChampName(champion));
        ShowChampTile(1, icon.Holder!, champion).HideChampName();
        _icons.Add(icon);
        RewardWidgets.Play(s => s.ascend_chime_bright_2, 1f);
        RewardWidgets.Play(s => s.trumpetRiff, 0.33f);
        StartRoutine(RevealChampion(champion));
    }

    public void OpenCusItem(CusItem cusItem)
    {
        Reset();
        var large = ItemOpenerItem.Create("CusItem", box!, withHolder: false);
        var icon = ItemOpenerItem.Create("CusItemIcon", allLayoutGroup!, withHolder: false);
        large.UpdateDisplay(cusItem);
        icon.UpdateDisplay(cusItem);
        Shown = large;
        _icons.Add(icon);
        RewardWidgets.Play(s => s.ascend_chime_bright_2, 1f);
        RewardWidgets.Play(s => s.trumpetRiff, 0.33f);
    }

    /// <summary>Places a champion tile in a holder; a revealed tile does not open the champion's details.</summary>
    public CharacterTile ShowChampTile(int amount, SceneObject holder, ChampionInfo.Character champion)
    {
        return RewardWidgets.ChampionTile(holder, champion);
    }

    /// <summary>Empties the box.</summary>
    public void Reset()
    {
        StopAllRoutines();
        if (box is not null)
        {
            RewardWidgets.DestroyChildren(box);
        }

        Shown = null;
    }

    public void BoxOnClick()
    {
        if (_secondsSinceStart > SecondsBeforeBoxTap)
        {
            ShowAll(null);
        }
    }

    /// <summary>Shows the summary of every reward this reveal showed; the argument is not used.</summary>
    public void ShowAll(SceneObject? objectToDisableOnClose)
    {
        Reset();
        all?.SetActive(true);
        if (allLayoutGroup is not null && !VxUtils.IsWideScreenDevice())
        {
            allLayoutGroup.Transform.LocalScale = new System.Numerics.Vector3(0.7f, 0.7f, 0.7f);
        }

        showAllTime = (float)Time.Elapsed;
        _secondsSinceShowAll = 0f;
        RewardWidgets.Play(s => s.chime_shimmer, 0.6f);
    }

    public void AllOnClick()
    {
        if (!SummaryShown || _secondsSinceShowAll <= SecondsBeforeSummaryTap)
        {
            return;
        }

        RewardWidgets.Play(s => s.select, 0.3f);
        RewardOpener.Instance?.OpenRewards();
        SceneObject.Destroy(SceneObject);
    }

    private (ItemOpenerItem Large, ItemOpenerItem Icon) Reveal(string kind, string amount, string label, bool withHolder = false)
    {
        Reset();
        var large = ItemOpenerItem.Create(kind, box!, withHolder);
        var icon = ItemOpenerItem.Create(kind + "Icon", allLayoutGroup!, withHolder);
        large.UpdateDisplay(amount, label);
        icon.UpdateDisplay(amount, label);
        Shown = large;
        _icons.Add(icon);
        return (large, icon);
    }

    private IEnumerator RevealChampion(ChampionInfo.Character champion)
    {
        var large = ItemOpenerItem.Create("Champion", box!, withHolder: true);
        large.SceneObject.AddComponent<OpenChamp>();
        Shown = large;
        yield return new WaitSeconds(ChampionRevealSeconds);
        RewardWidgets.Play(s => s.trumpet_chime_3, 1f);
        yield return new WaitSeconds(ChampionNameSeconds);
        large.UpdateDisplay(string.Empty, ChampionInfo.GetChampName(champion));
        ShowChampTile(1, large.Holder!, champion);
    }
}
