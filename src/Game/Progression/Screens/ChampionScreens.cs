/*
 * Gives the menus the builders of the champions grid and the champion details screen. Both
 * builders first make sure the piece templates are registered, then build their layout, add
 * behaviour components to its nodes and fill the components' fields; from then on the components
 * do the work. The order matters: a template must be registered before a grid or list loads it,
 * and the details panel's preview and points bar must be set before the parts that share them. The
 * class keeps no changing state of its own, as the templates live in the engine's resources.
 */
using Quillon.Engine;
using Quillon.Engine.Geometry;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.UI.Debug;

namespace Quillon.Game.Progression.Screens;

/// <summary>
/// The champions grid, the champion's details with its upgrade control and the customise panel beside them, and the
/// tiles they instantiate, each a layout with its behaviour attached by node path. Colours the widgets switch
/// between come from the theme's palette.
/// </summary>
public static class ChampionScreens
{
    /// <summary>
    /// Layout names handed to the layout builder. The node paths used in Characters and Details are
    /// relative to the roots these two produce, so renaming a node in a layout means changing its
    /// path here too.
    /// </summary>
    public const string CharactersLayout = "screens/characters";
    public const string DetailsLayout = "screens/character-details";
    /// <summary>
    /// Keys of the template registry, not layout names. RegisterTemplates ties each key to a
    /// factory and the Attach methods load by the same key, so both sides must go through these
    /// constants.
    /// </summary>
    public const string TileTemplate = "MainUI/CharacterTile";
    public const string AttributeBoxTemplate = "MainUI/AttributeBox";
    public const string AttributeBlankTemplate = "MainUI/AttributeBlank";
    public const string DividerTemplate = "MainUI/CustomiseDivider";
    public const string GridTemplate = "MainUI/CustomiseGrid";
    public const string EntryTemplate = "MainUI/CustomiseEntry";

    /// <summary>The content panels of the customise strip, by tab, in the order of the item types.</summary>
    public static readonly IReadOnlyList<(string Node, CusItem.TypeEnum Type)> Tabs =
    [
        ("Attributes", CusItem.TypeEnum.attributes), ("Skins", CusItem.TypeEnum.skins), ("Taunts", CusItem.TypeEnum.taunts),
        ("Celebrations", CusItem.TypeEnum.jubilations), ("Logos", CusItem.TypeEnum.logos),
    ];

    /// <summary>
    /// Stores the two builders as delegates, so no layout is built here; one is built when its
    /// delegate is called with a parent.
    /// </summary>
    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Screens[MainUiScreen.Characters] = Characters;
        content.Screens[MainUiScreen.CharacterDetails] = Details;
    }

    /// <summary>The menus' main details panel, the one the customise panel follows; none before "MainUI" is built.</summary>
    public static CharacterDetails? MainDetails(SceneObject? screen) => screen?.GetComponent<CharacterDetails>();

    /// <summary>
    /// Builds the grid screen. The display that AttachGrid returns is not needed here, because the
    /// component already sits on the returned root.
    /// </summary>
    public static SceneObject Characters(SceneObject parent)
    {
        var engine = parent.Engine;
        // Must come before the grid is attached, which loads the tile template.
        RegisterTemplates(engine);
        var root = GameHost.Layouts.Build(CharactersLayout, parent, engine);
        AttachGrid(root, "Grid", CharactersLayout);
        return root;
    }

    /// <summary>The champions grid on a built layout's scroll view with its placeholders, and its counter at "Count/Text".</summary>
    public static CharactersDisplay AttachGrid(SceneObject root, string gridPath, string layout)
    {
        // Repeated here because a caller may bring a root it built itself without registering
        // anything. After Characters has registered the templates, this call returns at the guard.
        RegisterTemplates(root.Engine);
        var display = root.AddComponent<CharactersDisplay>();
        var content = LayoutLibrary.Node(root, gridPath + "/Content");
        display.scrollSize = content.RectTransform;
        display.scrollRect = LayoutLibrary.Get<ScrollView>(root, gridPath);
        // Takes the direct children of the content node whose names begin with the placeholder
        // prefix, matched by case; other children are left out. The order is that of the layout.
        display.placeholders = content.Transform.Children.OfType<RectTransform>()
            .Where(child => child.Owner.Name.StartsWith(CharactersDisplay.PlaceholderName, StringComparison.Ordinal)).ToList();
        // The layout's name serves just for this check; nothing is built from it, since the root
        // already exists.
        CharactersDisplay.CheckPlaceholders(display.placeholders.Count, layout);
        display.characterTile_Prefab = root.Engine.Resources.LoadTemplate(TileTemplate);
        display.numUnlocked = LayoutLibrary.Get<Label>(root, "Count/Text");

        return display;
    }

    /// <summary>The home screen's way to the champions, with the badge counting those ready for their next level.</summary>
    public static void AttachHomeButton(SceneObject root, string path)
    {
        MainUiScreens.ScreenButtonAt(root, path, MainUiScreen.Characters);
        // The counter sits on the button's node, with the icon and number below it, so switching
        // the icon off does not switch off the component that controls it.
        var badge = LayoutLibrary.Node(root, path).AddComponent<UpgradableCharCount>();
        badge.icon = LayoutLibrary.Node(root, path + "/Badge");
        badge.count = LayoutLibrary.Get<Label>(root, path + "/Badge/Count");
    }

    /// <summary>
    /// Builds the full details panel. CharacterDetails goes on the root itself, which is where
    /// MainDetails looks for it, so moving it to a child node would make that lookup answer none.
    /// </summary>
    public static SceneObject Details(SceneObject parent)
    {
        var engine = parent.Engine;
        // The attribute list and the item lists attached further down load their templates during
        // this call, so these have to be registered by now.
        RegisterTemplates(engine);
        var theme = GameHost.Layouts.Theme;
        var root = GameHost.Layouts.Build(DetailsLayout, parent, engine);
        var details = root.AddComponent<CharacterDetails>();
        // Set for this full panel; Tile also makes a CharacterDetails but does not set this flag.
        details.tallyUpTrophies = true;
        details.champName = LayoutLibrary.Get<Label>(root, "Champion/Name");
        // The preview component goes on the figure's node, while its portrait is a neighbouring
        // node. Set it before AttachCustomise runs, which passes it on to the item lists.
        details.preview = LayoutLibrary.Node(root, "Champion/Preview/Figure").AddComponent<ChampionPreview>();
        details.preview.portrait = LayoutLibrary.Get<Image>(root, "Champion/Preview/Portrait");
        details.upgradeLevel = LayoutLibrary.Get<Label>(root, "Champion/Level/Value");
        details.upgradeLevelBox = LayoutLibrary.Node(root, "Champion/Level");
        details.selectButton = LayoutLibrary.Node(root, "Champion/Select");
        LayoutLibrary.Get<Button>(root, "Champion/Select").OnClick.AddListener(details.SelectChampion);
        details.lockedBar = LayoutLibrary.Node(root, "Champion/Locked");
        details.lockedMessage = LayoutLibrary.Node(root, "Champion/Locked/Label").GetComponent<LocalizedText>();
        details.stat_Attack = LayoutLibrary.Node(root, "Info/Attack/Value").AddComponent<CountUpText>();
        details.stat_Recovery = LayoutLibrary.Node(root, "Info/Recovery/Value").AddComponent<CountUpText>();
        details.rankBar = LayoutLibrary.Node(root, "Info/Rank");
        AttachRank(details, root, "Info/Rank");
        details.upgradeBox = LayoutLibrary.Node(root, "Info/Upgrade");
        // One points bar is shared: the panel holds it, the upgrade control gets it below, and it
        // gets the control in return. It must therefore exist before the control is wired.
        details.upgradePointsBar = AttachPointsBar(root, "Info/Upgrade", "Info/Upgrade/Bar", "Info/Upgrade/Ready", theme);
        // The caption belongs to this panel's bar; the bar of a grid tile is given none.
        details.upgradePointsBar.pointTextLoc = LayoutLibrary.Node(root, "Info/Upgrade/Caption").GetComponent<LocalizedText>();
        var upgrade = LayoutLibrary.Node(root, "Info/Upgrade/Control").AddComponent<UpgradeButton>();
        details.upgradeButton = upgrade.SceneObject;
        upgrade.desc = LayoutLibrary.Get<Label>(root, "Info/Upgrade/Control/Desc");
        upgrade.upgradeButtonText = LayoutLibrary.Get<Label>(root, "Info/Upgrade/Control/Button/Caption");
        upgrade.priceText = LayoutLibrary.Get<Label>(root, "Info/Upgrade/Control/Button/Price/Value");
        upgrade.bg = LayoutLibrary.Get<Image>(root, "Info/Upgrade/Control/Button");
        upgrade.upgradePointsBar = details.upgradePointsBar;
        upgrade.upgradeBox_Attack = LayoutLibrary.Node(root, "Info/Attack/Gain");
        upgrade.upgradeBox_Recovery = LayoutLibrary.Node(root, "Info/Recovery/Gain");
        upgrade.upgradeAmount_Attack = LayoutLibrary.Node(root, "Info/Attack/Gain/Value").AddComponent<CountUpText>();
        upgrade.upgradeAmount_Recovery = LayoutLibrary.Node(root, "Info/Recovery/Gain/Value").AddComponent<CountUpText>();
        upgrade.activatedColor = theme.Colour("champUpgradeReady");
        upgrade.confirmColor = theme.Colour("champUpgradeConfirm");
        upgrade.notEnoughCashColor = theme.Colour("champNotEnoughCash");
        // The two resting colours are read from the built widgets, unlike the palette colours
        // above. Read them after bg and priceText are assigned and before anything recolours those
        // widgets, or a passing colour would be kept as the default.
        upgrade.defaultColor = upgrade.bg.Color;
        upgrade.priceDefaultColor = upgrade.priceText.Color;
        // Lets the details panel respond when the control reports a finished upgrade. Being an
        // event subscription, it leaves room for other listeners.
        upgrade.CompletedUpgrade += details.CompletedUpgrade;
        LayoutLibrary.Get<Button>(root, "Info/Upgrade/Control/Button").OnClick.AddListener(upgrade.OnClick);
        // Closes the loop between bar and control, so each can reach the other.
        details.upgradePointsBar.upgradeButton = upgrade;
        // Both gain boxes start hidden, whatever the layout says; the control holds them and can
        // show them later.
        upgrade.upgradeBox_Attack.SetActive(false);
        upgrade.upgradeBox_Recovery.SetActive(false);
        // The attributes list hangs on the details panel rather than on its tab's content, which
        // is why AttachCustomise skips that tab when it attaches item lists.
        details.battlerAttributesDisplay = AttachAttributes(root, "Customise/Attributes/Box/List");
        // Comes last because it reads details.preview while wiring the item lists.
        AttachCustomise(root, "Customise", details);
        return root;
    }

    // The rank badge, the bar towards the next rank and the trophy count of a details panel.
    private static void AttachRank(CharacterDetails details, SceneObject root, string path)
    {
        details.rankNum = LayoutLibrary.Get<Label>(root, path + "/Badge/Number");
        details.trophyCount = LayoutLibrary.Get<Label>(root, path + "/Trophies");
        // The bar's own node is both the component's home and the track; the fill is its child.
        // For the path "Rank" these are "Rank/Bar" and "Rank/Bar/Fill".
        var bar = LayoutLibrary.Node(root, path + "/Bar").AddComponent<ProgressBar>();
        bar.barBg = LayoutLibrary.Node(root, path + "/Bar").RectTransform;
        bar.barFill = LayoutLibrary.Node(root, path + "/Bar/Fill").RectTransform;
        details.trophyRankProgressBar = bar;
    }

    /// <summary>
    /// Serves both the details panel and the grid tile, so it takes full paths from the root:
    /// barPath "Points/Bar" leads to "Points/Bar/Fill" and "Points/Bar/Text". The caller stores the
    /// result, and adds the caption and upgrade control where it has them.
    /// </summary>
    private static UpgradePointsBar AttachPointsBar(SceneObject root, string path, string barPath, string readyPath, Quillon.Engine.Themes.Theme theme)
    {
        var points = LayoutLibrary.Node(root, path).AddComponent<UpgradePointsBar>();
        var fill = LayoutLibrary.Node(root, barPath + "/Fill");
        // The fill node carries the box that sizes it and the image that is coloured, so both
        // fields refer to one node.
        points.barFillBox = fill.AddComponent<BarFillBox>();
        points.barFillBox.fill = fill.RectTransform;
        points.fill = fill.GetComponent<Image>();
        points.pointText = LayoutLibrary.Get<Label>(root, barPath + "/Text");
        points.upgradeAvailableIcon = LayoutLibrary.Node(root, readyPath);
        points.filledColor = theme.Colour("champPointsFilled");
        points.fullyUpgradedColor = theme.Colour("champFullyUpgraded");
        points.defaultColor = theme.Colour("champPointsFill");
        return points;
    }

    /// <summary>
    /// The scroll view is on the list node and the rows go under its "Content" child. Both
    /// templates must be registered before this runs.
    /// </summary>
    private static BattlerAttributesDisplay AttachAttributes(SceneObject root, string listPath)
    {
        var attributes = LayoutLibrary.Node(root, listPath).AddComponent<BattlerAttributesDisplay>();
        attributes.scrollRect = LayoutLibrary.Get<ScrollView>(root, listPath);
        attributes.layoutGroup = LayoutLibrary.Node(root, listPath + "/Content").Transform;
        attributes.attributeBoxTemplate = root.Engine.Resources.LoadTemplate(AttributeBoxTemplate);
        attributes.blankTemplate = root.Engine.Resources.LoadTemplate(AttributeBlankTemplate);
        return attributes;
    }

    /// <summary>
    /// Wires the tab buttons and their content panels under one strip. For the path "Customise" and
    /// the node "Skins", the button is "Customise/Tabs/Skins" and the panel "Customise/Skins", so a
    /// new entry in Tabs needs both nodes in the layout.
    /// </summary>
    private static void AttachCustomise(SceneObject root, string path, CharacterDetails details)
    {
        var theme = GameHost.Layouts.Theme;
        var strip = LayoutLibrary.Node(root, path).AddComponent<CustomizeChampTabs>();
        var tabs = new List<CustomizeChampTab>();
        var contents = new List<CustomizeChampTabContent>();
        bool debug = DebugPanel.IsDebugRun(GameHost.Arguments);
        // Tab and content are added in the same pass, so the same index in both arrays stands for
        // the same item type.
        foreach (var (node, type) in Tabs)
        {
            var tab = LayoutLibrary.Node(root, path + "/Tabs/" + node).AddComponent<CustomizeChampTab>();
            tab.type = type;
            tab.customizeChampTabs = strip;
            // The active and idle colours apply to the marker below the button, not to the
            // button's own image.
            tab.bg = LayoutLibrary.Get<Image>(root, path + "/Tabs/" + node + "/Marker");
            tab.bgColorActive = theme.Colour("champTabActive");
            tab.bgColorUnactive = theme.Colour("champTabIdle");
            LayoutLibrary.Get<Button>(root, path + "/Tabs/" + node).OnClick.AddListener(tab.OnClick);
            tabs.Add(tab);

            string at = path + "/" + node;
            var content = LayoutLibrary.Node(root, at).AddComponent<CustomizeChampTabContent>();
            content.type = type;
            content.box = LayoutLibrary.Node(root, at + "/Box");
            content.headingText = LayoutLibrary.Get<Label>(root, at + "/Box/Heading");
            // Attributes are not items to pick, so that panel gets no selector list, item details
            // or select button; those fields stay as they were on its content.
            if (type != CusItem.TypeEnum.attributes)
            {
                AttachItems(root, at + "/Box", content, details, debug);
            }

            contents.Add(content);
        }

        // The strip gets its arrays after the loop, while each tab already points back to the
        // strip.
        strip.tabs = tabs.ToArray();
        strip.contents = contents.ToArray();
    }

    // One type's list and the clicked item's details; the unlock control takes no price, so only a debug run has it.
    private static void AttachItems(SceneObject root, string box, CustomizeChampTabContent content, CharacterDetails details, bool debug)
    {
        var resources = root.Engine.Resources;
        var list = LayoutLibrary.Node(root, box + "/List").AddComponent<CustomizeChampSelectors>();
        list.scrollRect = LayoutLibrary.Get<ScrollView>(root, box + "/List");
        list.layoutGroup = LayoutLibrary.Node(root, box + "/List/Content").Transform;
        list.emptyMessage = LayoutLibrary.Node(root, box + "/Empty");
        // List and content refer to each other, so a pick in the list can reach the panel that
        // shows it.
        list.customizeChampTabContent = content;
        list.dividerTemplate = resources.LoadTemplate(DividerTemplate);
        list.gridTemplate = resources.LoadTemplate(GridTemplate);
        list.selectorTemplate = resources.LoadTemplate(EntryTemplate);
        content.customizeChampSelectors = list;
        var itemDetails = LayoutLibrary.Node(root, box + "/Details").AddComponent<CusItemDetails>();
        itemDetails.nameText = LayoutLibrary.Get<Label>(root, box + "/Details/Name");
        itemDetails.rarityText = LayoutLibrary.Get<Label>(root, box + "/Details/Rarity");
        itemDetails.desc = LayoutLibrary.Get<Label>(root, box + "/Details/Desc");
        itemDetails.image = LayoutLibrary.Get<Image>(root, box + "/Details/Picture");
        itemDetails.characterIcon = LayoutLibrary.Get<Image>(root, box + "/Details/Champion");
        // Every item panel shares the one preview of the details screen, which is why it has to be
        // set beforehand.
        itemDetails.preview = details.preview;
        content.cusItemDetails = itemDetails;
        content.selectButton = LayoutLibrary.Get<Button>(root, box + "/Details/Select");
        content.lockedBox = LayoutLibrary.Node(root, box + "/Details/Locked");
        // Outside a debug run the node is not looked up and the field is null, so code using it
        // must check first.
        content.unlockButton = debug ? LayoutLibrary.Get<Button>(root, box + "/Details/Unlock") : null;
    }

    /// <summary>The grid's tile and the customise list's pieces, registered once per engine.</summary>
    public static void RegisterTemplates(GameEngine engine)
    {
        var resources = engine.Resources;
        // The tile's key stands for the whole set: if it is registered, all six count as
        // registered. A new template belongs below this guard, together with the others, and not
        // in a separate call elsewhere.
        if (resources.LoadTemplate(TileTemplate) is not null)
        {
            return;
        }

        // Factories are registered rather than built objects. They build with no parent, so
        // placing the result is left to whoever uses the template.
        resources.RegisterTemplate(TileTemplate, Tile);
        resources.RegisterTemplate(AttributeBoxTemplate, AttributeBox);
        resources.RegisterTemplate(AttributeBlankTemplate, e => GameHost.Layouts.Build("tiles/attribute-blank", null, e));
        resources.RegisterTemplate(DividerTemplate, Divider);
        resources.RegisterTemplate(GridTemplate, e => GameHost.Layouts.Build("tiles/customise-grid", null, e));
        resources.RegisterTemplate(EntryTemplate, Entry);
    }

    /// <summary>
    /// A tile carries a second, reduced CharacterDetails beside its CharacterTile, so that rank and
    /// points can be wired by the same helpers as the full panel. Preview, stats and upgrade
    /// control are not set on it.
    /// </summary>
    private static SceneObject Tile(GameEngine engine)
    {
        var theme = GameHost.Layouts.Theme;
        var root = GameHost.Layouts.Build("tiles/character-tile", null, engine);
        var tile = root.AddComponent<CharacterTile>();
        var details = root.AddComponent<CharacterDetails>();
        tile.characterDetails = details;
        tile.characterIcon = LayoutLibrary.Get<Image>(root, "Icon");
        tile.champName = LayoutLibrary.Get<Label>(root, "Name");
        tile.newIcon = LayoutLibrary.Node(root, "New");
        tile.rankBar = LayoutLibrary.Node(root, "Rank");
        // Here the tile holds plain nodes, while AttachRank below puts a ProgressBar on the same
        // "Rank/Bar" node and gives the details the label of "Rank/Trophies".
        tile.trophyRankProgressBar = LayoutLibrary.Node(root, "Rank/Bar");
        tile.trophyCount = LayoutLibrary.Node(root, "Rank/Trophies");
        tile.upgradeAvailableIcon = LayoutLibrary.Node(root, "Points/Ready");
        AttachRank(details, root, "Rank");
        details.rankBar = tile.rankBar;
        // Tile and details share one bar, whose ready icon is the same "Points/Ready" node the
        // tile holds.
        tile.upgradePointsBar = AttachPointsBar(root, "Points", "Points/Bar", "Points/Ready", theme);
        details.upgradePointsBar = tile.upgradePointsBar;
        tile.button = root.GetComponent<Button>();
        // The layout's root must carry a Button, as the listener is added without a check.
        tile.button!.OnClick.AddListener(tile.OnClick);
        return root;
    }

    /// <summary>
    /// Supplies the three palette colours and the two labels; which colour a value gets is not
    /// decided here.
    /// </summary>
    private static SceneObject AttributeBox(GameEngine engine)
    {
        var theme = GameHost.Layouts.Theme;
        var root = GameHost.Layouts.Build("tiles/attribute-box", null, engine);
        var box = root.AddComponent<BattlerAttributeBox>();
        box.label = LayoutLibrary.Get<Label>(root, "Label");
        box.value = LayoutLibrary.Get<Label>(root, "Value");
        box.colorGood = theme.Colour("champAttributeGood");
        box.colorAverage = theme.Colour("champAttributeAverage");
        box.colorBad = theme.Colour("champAttributeBad");
        return root;
    }

    private static SceneObject Divider(GameEngine engine)
    {
        var root = GameHost.Layouts.Build("tiles/customise-divider", null, engine);
        root.AddComponent<CustomizeChampDivider>().label = LayoutLibrary.Get<Label>(root, "Label");
        return root;
    }

    /// <summary>
    /// Selected, clicked and locked are separate nodes, so one mark can be switched without
    /// touching the others. As with the tile, the root itself must carry the Button.
    /// </summary>
    private static SceneObject Entry(GameEngine engine)
    {
        var root = GameHost.Layouts.Build("tiles/customise-entry", null, engine);
        var entry = root.AddComponent<CustomizeChampSelector>();
        entry.label = LayoutLibrary.Get<Label>(root, "Label");
        entry.SelectedBox = LayoutLibrary.Node(root, "Selected");
        entry.ClickedBox = LayoutLibrary.Node(root, "Clicked");
        entry.LockedBox = LayoutLibrary.Node(root, "Locked");
        root.GetComponent<Button>()!.OnClick.AddListener(entry.OnClick);
        return root;
    }
}
