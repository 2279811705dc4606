/*
 * Drives the customise panel of the champion's details inside a running game and reads the widgets
 * it leaves on screen. Most tests save a player's item record if they need one, then call Open,
 * which starts the player and the menus, puts in a small catalogue, goes to the details and
 * selects a tab. From the strip it returns, Content picks the part for one item type, and Headings
 * and Ids read that part's list in display order. Changes made through the panel are checked on a
 * separate copy of the record, so that they are seen to reach beyond the panel.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Game.Progression.Items;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>The customise panel of the champion's details: the rarity headings, the lists per type, the details of an item and the select control.</summary>
public sealed class CustomiseScreenTests : IDisposable
{
    /// <summary>
    /// The champion the details show unless a test chooses another; items built by Item belong to
    /// it by default and so appear in its lists.
    /// </summary>
    private const ChampionInfo.Character Shown = ChampionInfo.Character.Kicker;

    /// <summary>
    /// Not readonly, because Open replaces the run when a test passes start arguments. Dispose then
    /// ends whichever run is current.
    /// </summary>
    private GameRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Builds a logo of the shown champion unless told otherwise. The description holds a backslash
    /// and the letter n as two characters, as the authored catalogue does, so that the panel's
    /// conversion to a line break can be checked.
    /// </summary>
    private static CusItem Item(string id, CusItem.RarityEnum rarity, CusItem.TypeEnum type = CusItem.TypeEnum.logos, bool any = false,
        ChampionInfo.Character champion = Shown) =>
        new() { Id = id, Name = "Item " + id, Type = type, Rarity = rarity, Character = champion, AnyCharacter = any, Sprite = "Logos/Mark", Desc = "One\\nTwo" };

    // The menus on the details of the shown champion, with the customise strip on a tab and the catalogue given.
    private CustomizeChampTabs Open(CusItem.TypeEnum tab, IEnumerable<CusItem>? catalogue = null, params string[] arguments)
    {
        // Arguments are only taken when a run starts, so the run made with the test object is
        // ended and a new one begun. Settings made on the earlier engine do not carry over, so a
        // test that prepares the engine must call Open without arguments.
        if (arguments.Length > 0)
        {
            _run.Dispose();
            _run = new GameRun(true, null, arguments);
        }

        _run.Player();
        _run.OpenMenus();
        var menus = MainUiManager.Live!;
        if (catalogue is not null)
        {
            // The catalogue is swapped before the details open, so that the lists are filled from
            // the given items. Without one the menus keep the catalogue they loaded.
            menus.cusItems = new CusItems { CusItemList = catalogue.ToList() };
        }

        // The champion is set before the screen opens, because the lists depend on whose details
        // are shown.
        menus.characterDetailsMain!.SetChampion(Shown);
        menus.characterDetailsMain.GoToDetailsScreen();
        _run.Driver.StepFrame();
        var strip = menus.GetScreen(MainUiScreen.CharacterDetails)!.GetComponentInChildren<CustomizeChampTabs>()!;
        strip.SelectTab(tab);
        _run.Driver.StepFrame();
        return strip;
    }

    /// <summary>
    /// Single also checks the strip itself: a type with no content, or with two, fails here.
    /// </summary>
    private static CustomizeChampTabContent Content(CustomizeChampTabs strip, CusItem.TypeEnum type) => strip.contents.Single(c => c.Type == type);

    /// <summary>
    /// Headings and entries are children of the same layout group. An entry has no divider
    /// component and gives null, which OfType drops, leaving the headings in display order.
    /// </summary>
    private static List<string> Headings(CustomizeChampTabContent content) =>
        content.customizeChampSelectors!.layoutGroup!.Children.Select(c => c.Owner.GetComponent<CustomizeChampDivider>()).OfType<CustomizeChampDivider>().Select(d => d.label!.Text).ToList();

    private static List<string> Ids(CustomizeChampTabContent content) => content.customizeChampSelectors!.selectors.Select(s => s.CusItem!.Id).ToList();

    [Fact]
    public void Headings_follow_the_rarities_order_and_are_the_upper_cased_terms()
    {
        // The items are given in the opposite order to the one expected, so the headings must come
        // from the order of the rarities. No common item is given, and no COMMON heading appears:
        // a rarity without items has none.
        var strip = Open(CusItem.TypeEnum.logos, [Item("third", CusItem.RarityEnum.thirdParty), Item("rare", CusItem.RarityEnum.rare)]);

        Assert.Equal(["RARE", "THIRD PARTY"], Headings(Content(strip, CusItem.TypeEnum.logos)));
    }

    [Theory]
    [InlineData(ChampionInfo.Character.Kicker)]
    [InlineData(ChampionInfo.Character.Boxer)]
    [InlineData(ChampionInfo.Character.Skater)]
    public void Collectible_logos_follow_the_authored_logos_of_their_rarity_for_every_champion(ChampionInfo.Character champion)
    {
        // The collectible is open to any champion, so it must turn up for each champion tested.
        CusItems.SetCusItemNftList([Item("nft", CusItem.RarityEnum.thirdParty, any: true)]);
        // The third-party item is listed before the common one to show that rarity decides the
        // order. The item called other always belongs to a different champion: Runner when Kicker
        // is tested, Kicker otherwise.
        var catalogue = new[]
        {
            Item("own-third", CusItem.RarityEnum.thirdParty, champion: champion), Item("own-common", CusItem.RarityEnum.common, champion: champion),
            Item("other", CusItem.RarityEnum.thirdParty, champion: champion == Shown ? ChampionInfo.Character.Runner : Shown),
        };
        // These steps stand in for Open, which always shows the same champion, while this test
        // needs the one from its case.
        _run.Player();
        _run.OpenMenus();
        var menus = MainUiManager.Live!;
        menus.cusItems = new CusItems { CusItemList = catalogue.ToList() };
        menus.characterDetailsMain!.SetChampion(champion);
        MainUiManager.SetToScreen(MainUiScreen.CharacterDetails);
        _run.Driver.StepFrame();
        var strip = menus.GetScreen(MainUiScreen.CharacterDetails)!.GetComponentInChildren<CustomizeChampTabs>()!;
        strip.SelectTab(CusItem.TypeEnum.logos);

        // The common item comes first by rarity; among the third-party items the authored one
        // precedes the collectible, and the other champion's item is left out.
        Assert.Equal(["own-common", "own-third", "nft"], Ids(Content(strip, CusItem.TypeEnum.logos)));
    }

    [Fact]
    public void The_active_logo_is_marked_and_its_details_open_with_the_tab()
    {
        // The record has to be saved before the panel opens, since the panel takes the active item
        // from it at that point.
        var items = new PlayerCustomizationsJSON();
        items.UnlockItem("second", CusItem.TypeEnum.logos);
        items.ActivateItem(Shown, CusItem.TypeEnum.logos, "second");
        items.Save();

        var content = Content(Open(CusItem.TypeEnum.logos, [Item("first", CusItem.RarityEnum.common), Item("second", CusItem.RarityEnum.rare)]), CusItem.TypeEnum.logos);

        var selectors = content.customizeChampSelectors!.selectors;
        Assert.Equal([false, true], selectors.Select(s => s.SelectedBox!.ActiveSelf));
        // The details open on the active item although it is second in the list, not on the first
        // entry.
        Assert.Equal("second", content.selector!.CusItem!.Id);
        Assert.Equal("Pell\nItem second", content.cusItemDetails!.nameText!.Text);
        // The rarity is shown as its upper-cased term, and the two characters in the description
        // have become a real line break.
        Assert.Equal(("RARE", "One\nTwo"), (content.cusItemDetails.rarityText!.Text, content.cusItemDetails.desc!.Text));
    }

    [Fact]
    public void A_common_item_has_no_rarity_line_and_without_an_active_item_the_first_entry_opens()
    {
        // No record is saved here, so nothing is active and the panel falls back to the first
        // entry in display order.
        var content = Content(Open(CusItem.TypeEnum.logos, [Item("first", CusItem.RarityEnum.common), Item("second", CusItem.RarityEnum.rare)]), CusItem.TypeEnum.logos);

        Assert.Equal("first", content.selector!.CusItem!.Id);
        Assert.False(content.cusItemDetails!.rarityText!.SceneObject.ActiveSelf);
        // ClickedBox marks the entry whose details are open, whereas SelectedBox marks the active
        // item; the two can differ.
        Assert.Equal([true, false], content.customizeChampSelectors!.selectors.Select(s => s.ClickedBox!.ActiveSelf));
    }

    [Theory]
    [InlineData(CusItem.TypeEnum.attributes)]
    [InlineData(CusItem.TypeEnum.taunts)]
    public void The_fixed_stats_and_taunts_tabs_leave_their_lists_as_they_were(CusItem.TypeEnum tab)
    {
        // Another tab is opened first, so the children of the tab under test can be counted before
        // it is selected. The catalogue includes a taunt open to any champion, which would add an
        // entry if that tab were filled from the catalogue.
        var strip = Open(CusItem.TypeEnum.logos, [Item("logo", CusItem.RarityEnum.common), Item("taunt", CusItem.RarityEnum.common, CusItem.TypeEnum.taunts, any: true)]);
        var content = Content(strip, tab);
        // Passing true includes inactive objects, which matters because the box of a tab not yet
        // selected may be switched off.
        int before = content.box!.GetComponentInChildren<Quillon.Engine.Widgets.ScrollView>(true)!.Content!.Children.Count;

        strip.SelectTab(tab);

        Assert.True(content.box.ActiveSelf);
        Assert.Equal(before, content.box.GetComponentInChildren<Quillon.Engine.Widgets.ScrollView>(true)!.Content!.Children.Count);
        // The fixed number is checked as well, since equal counts before and after would also hold
        // for an attributes list that had lost its rows.
        Assert.Equal(tab == CusItem.TypeEnum.attributes ? 16 : 0, before);
    }

    /// <summary>
    /// The control needs an item that is owned and not active; the locked box depends on ownership
    /// alone. So a locked item shows the box without the control, and an active one shows neither.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_select_control_is_offered_for_an_owned_item_not_yet_active(bool owned, bool active, bool offered)
    {
        var items = new PlayerCustomizationsJSON();
        if (owned) items.UnlockItem("logo", CusItem.TypeEnum.logos);
        if (active) items.ActivateItem(Shown, CusItem.TypeEnum.logos, "logo");
        items.Save();

        var content = Content(Open(CusItem.TypeEnum.logos, [Item("logo", CusItem.RarityEnum.common)]), CusItem.TypeEnum.logos);

        Assert.Equal(offered, content.selectButton!.SceneObject.ActiveSelf);
        Assert.Equal(!owned, content.lockedBox!.ActiveSelf);
    }

    [Fact]
    public void Selecting_activates_the_item_hides_the_control_and_keeps_an_unlock_made_meanwhile()
    {
        var items = new PlayerCustomizationsJSON();
        items.UnlockItem("logo", CusItem.TypeEnum.logos);
        items.Save();
        var content = Content(Open(CusItem.TypeEnum.logos, [Item("logo", CusItem.RarityEnum.common)]), CusItem.TypeEnum.logos);
        // A reward arrives while the panel is open: another copy of the record unlocks a celebration and saves.
        var reward = new PlayerCustomizationsJSON();
        reward.UnlockItem("jub", CusItem.TypeEnum.jubilations);
        reward.Save();

        // The control is clicked through its path in the scene, so renaming an object on that path
        // breaks this test. The panel was filled before the reward came, and saving the selection
        // must not write back a list without it.
        _run.Driver.Click("Canvas/Screens/CharacterDetails/Customise/Logos/Box/Details/Select");

        var stored = new PlayerCustomizationsJSON();
        stored.GetItemsFromPlayerPref();
        Assert.False(content.selectButton!.SceneObject.ActiveSelf);
        Assert.Equal("logo", stored.GetActiveItemForCharacter(Shown, CusItem.TypeEnum.logos).id);
        Assert.True(stored.GetItem("jub", CusItem.TypeEnum.jubilations).unlocked);
        // The list is updated by the click as well, without the tab being selected again.
        Assert.True(content.customizeChampSelectors!.selectors.Single().SelectedBox!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_free_unlock_control_is_there_only_in_a_debug_run(bool debug)
    {
        // The debug case passes an argument, so Open replaces the run; the other keeps the run
        // made with the test object.
        var content = Content(debug
            ? Open(CusItem.TypeEnum.logos, [Item("logo", CusItem.RarityEnum.common)], "--debug")
            : Open(CusItem.TypeEnum.logos, [Item("logo", CusItem.RarityEnum.common)]), CusItem.TypeEnum.logos);

        // In a normal run the control is absent altogether, not merely hidden, so code that uses
        // unlockButton has to allow for null.
        Assert.Equal(debug, content.unlockButton is not null);
        Assert.Equal(debug, _run.Driver.IsShown("Canvas/Screens/CharacterDetails/Customise/Logos/Box/Details/Unlock"));
        if (debug)
        {
            _run.Driver.Click("Canvas/Screens/CharacterDetails/Customise/Logos/Box/Details/Unlock");
            // A separate copy of the record must show the unlock, so changing only the panel's
            // display would not pass.
            var stored = new PlayerCustomizationsJSON();
            stored.GetItemsFromPlayerPref();
            Assert.True(stored.GetItem("logo", CusItem.TypeEnum.logos).unlocked);
        }
    }

    [Fact]
    public void A_picture_that_does_not_arrive_keeps_the_old_one_and_says_so()
    {
        var picture = Item("fetched", CusItem.RarityEnum.thirdParty, any: true);
        // With no sprite named, the picture has to come from the address, where no picture can be
        // fetched, so the load ends in an error.
        picture.Sprite = string.Empty;
        picture.SpriteUrl = "http://127.0.0.1:9/missing.png";
        var content = Content(Open(CusItem.TypeEnum.logos, [Item("first", CusItem.RarityEnum.common)]), CusItem.TypeEnum.logos);
        var details = content.cusItemDetails!;
        var before = details.image!.Picture;

        // The item is handed straight to the details and is not in the catalogue, so the first
        // entry's picture is already in place to be kept.
        details.Setup(picture);
        // The condition is true while the load is still pending, so the run goes on until the load
        // has ended; checking earlier would find the old picture there in any case.
        _run.RunUntilAnswered(() => details.Loading is { IsCompleted: false });

        Assert.Same(before, details.image.Picture);
        Assert.Contains(_run.Driver.LogMessages, m => m.Contains("CusItemDetails->ERROR: ", StringComparison.Ordinal) && m.Contains(" URL: http://127.0.0.1:9/missing.png", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Quillon.Game.Tests.App.UI.LayoutDataTests.Windows), MemberType = typeof(Quillon.Game.Tests.App.UI.LayoutDataTests))]
    public void Every_tab_of_the_customise_panel_keeps_its_texts_inside_their_boxes(string language, int width, int height)
    {
        // Size, font metrics and language are set before Open so that the panel is laid out under
        // them. Open gets no arguments here, because a new run would discard all three.
        _run.Driver.Engine.SetScreenSize(width, height);
        _run.Driver.Engine.Widgets.FontMetrics = new Quillon.Game.Tests.App.UI.LayoutDataTests.WindowLikeMetrics();
        _run.Driver.Engine.Localization.CurrentLanguage = language;
        var strip = Open(CusItem.TypeEnum.attributes);
        // Overflows are gathered from all tabs and checked once at the end, so a failure names
        // each text that does not fit, with its tab and path, instead of stopping at the first.
        var overflowing = new List<string>();

        // The loop walks the enum, so a new item type is covered without a change here, but it
        // also needs a tab that can be selected.
        foreach (var type in Enum.GetValues<CusItem.TypeEnum>())
        {
            strip.SelectTab(type);
            _run.Driver.StepFrame();
            overflowing.AddRange(_run.Driver.Engine.Widgets.LabelsShown().Where(l => l.Overflows).Select(l => type + ": " + l.SceneObject.Transform.Path + " \"" + l.PlainText + "\""));
        }

        Assert.Empty(overflowing);
    }

    [Fact]
    public void A_celebration_poses_the_preview_and_the_next_item_takes_the_pose_off()
    {
        var celebration = Item("jub", CusItem.RarityEnum.common, CusItem.TypeEnum.jubilations);
        celebration.Anim = "Jubilate2";
        // The celebration is common and the other item rare, so it comes first, and with nothing
        // active its details open at once. That alone must set the pose; no click is made.
        var content = Content(Open(CusItem.TypeEnum.jubilations, [celebration, Item("jub2", CusItem.RarityEnum.rare, CusItem.TypeEnum.jubilations)]), CusItem.TypeEnum.jubilations);
        var figure = MainUiManager.Live!.characterDetailsMain!.preview!.figure;

        Assert.NotNull(figure);
        // The animator must be enabled too, since the flag by itself would not move the figure.
        Assert.True(figure.animator!.GetBool("Jubilate2") && figure.animator.Enabled);
        // Entry 1 is jub2, which names no animation, so the earlier pose has to be cleared even
        // when no new one takes its place.
        content.customizeChampSelectors!.ClickedSelector(content.customizeChampSelectors.selectors[1]);
        Assert.False(figure.animator.GetBool("Jubilate2"));
    }
}
