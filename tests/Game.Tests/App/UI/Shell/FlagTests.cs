/*
 * Follows country flags from the catalogue in FlagHolder.Shared to a flag changed and paid for in
 * the menus. The icon tests put a FlagIcon on a bare host after registering the pictures, since an
 * icon finds its picture by name. The chooser tests go through OpenChooser, which sets earlier
 * changes and gold before the menus open, then click a flag and answer the dialog. The outcome is
 * read from PlayerJSON.Instance, the stored text, the backend's statistics and the current scene.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.UI.Flags;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI.Shell;

/// <summary>Country flags: the icon by number, code and name prefix, the generated pictures, and the chooser's prices and dialogs.</summary>
public sealed class FlagTests
{
    /// <summary>
    /// The entries are named by country code, so a code is appended to click one; without the
    /// trailing slash it is the path of the list itself.
    /// </summary>
    private const string Chooser = "Canvas/Modals/ChooseCountry/Panel/Flags/Content/";
    private const string DialogPanel = "Canvas/Icons/Popups/Dialog(Clone)/Panel/";

    /// <summary>
    /// The pictures are registered before the icon exists and its image is assigned before the
    /// first frame, so the icon can show a flag from its first call.
    /// </summary>
    private static (AppTestHost Host, FlagIcon Icon, Image Image) NewIcon()
    {
        var host = new AppTestHost();
        FlagHolder.Shared.RegisterPictures(host.Engine);
        var holder = SceneObject.CreateWidget("Flag", null, host.Engine);
        var image = holder.AddComponent<Image>();
        var icon = holder.AddComponent<FlagIcon>();
        icon.icon = image;
        host.Frame();
        return (host, icon, image);
    }

    /// <summary>
    /// The code counts in either case, and only in square brackets with at least one character
    /// after it: "[de]V" loses its prefix, "[de]" alone stays whole. An unknown code such as "[zz]"
    /// is still cut from the name but shows no flag.
    /// </summary>
    [Theory]
    [InlineData("[de]Velisse", "Velisse", "DE")]
    [InlineData("[DE]Velisse", "Velisse", "DE")]
    [InlineData("[de]", "[de]", null)]
    [InlineData("[de]V", "V", "DE")]
    [InlineData("Velisse", "Velisse", null)]
    [InlineData("(de)Velisse", "(de)Velisse", null)]
    [InlineData("[zz]Velisse", "Velisse", null)]
    public void A_name_that_starts_with_a_bracketed_code_shows_that_flag_and_reads_without_it(string name, string shown, string? flag)
    {
        var (_, icon, image) = NewIcon();

        Assert.Equal(shown, icon.SetCountryViaUsername(name));

        // The static method has to cut the name exactly as the icon does, so a name reads the same
        // with or without an icon beside it.
        Assert.Equal(shown, FlagIcon.RemoveCountryCodeFromUsername(name));
        Assert.Equal(flag is not null, image.Enabled);
        if (flag is not null)
        {
            Assert.Equal(FlagHolder.PictureFolder + flag, image.Picture!.Name);
        }
    }

    [Fact]
    public void An_unknown_code_hides_the_icon_each_time_and_a_known_code_again_shows_its_picture()
    {
        var (_, icon, image) = NewIcon();
        icon.SetCountry("BR");
        Assert.Equal((true, FlagHolder.PictureFolder + "BR"), (image.Enabled, image.Picture!.Name));

        icon.SetCountry("ZZ");
        Assert.False(image.Enabled);
        // The same unknown code twice in a row: an icon that skips a repeated code must still stay
        // hidden.
        icon.SetCountry("ZZ");
        Assert.False(image.Enabled);
        icon.SetCountry("BR");
        Assert.Equal((true, FlagHolder.PictureFolder + "BR"), (image.Enabled, image.Picture!.Name));
        // Changes the flag by number between two calls with the same code. If the icon still took
        // BR for the flag on show, the next call would leave JP standing.
        icon.SetCountry(FlagHolder.Shared.CountryCodeToFlag("JP").index);
        icon.SetCountry("BR");
        Assert.Equal((true, FlagHolder.PictureFolder + "BR"), (image.Enabled, image.Picture!.Name));

        icon.SetCountry("B");
        Assert.False(image.Enabled);
        icon.SetCountry(FlagHolder.Shared.CountryCodeToFlag("JP").index);
        Assert.Equal((true, FlagHolder.PictureFolder + "JP"), (image.Enabled, image.Picture!.Name));
        // Number 0 means no flag; the catalogue's numbers start at 1 with AD.
        icon.SetCountry(0);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void Every_flag_has_a_picture_of_two_bands_with_its_code_written_across()
    {
        var host = new AppTestHost();
        FlagHolder.Shared.RegisterPictures(host.Engine);
        foreach (var flag in FlagHolder.Shared.flagIcons)
        {
            var picture = host.Engine.Resources.LoadPicture(flag.icon)!;
            Assert.Equal((FlagPictures.Width, FlagPictures.Height), (picture.Width, picture.Height));
        }

        // Two flags differ in their letters, so the middle of their pictures differs too.
        var de = host.Engine.Resources.LoadPicture(FlagHolder.PictureFolder + "DE")!.Rgba!;
        var dk = host.Engine.Resources.LoadPicture(FlagHolder.PictureFolder + "DK")!.Rgba!;
        Assert.NotEqual(de, dk);
        // The corners are band colours, never the letters' ink.
        Assert.NotEqual((de[0], de[1], de[2]), ((byte)250, (byte)250, (byte)250));
        // Each pixel takes four bytes, so p counts pixels and p * 4 is its red byte. At least one
        // must have the ink's colour, or the corner check would also pass for a flag without
        // letters.
        Assert.Contains(Enumerable.Range(0, de.Length / 4), p => de[p * 4] == 250 && de[p * 4 + 1] == 250 && de[p * 4 + 2] == 250);
    }

    /// <summary>
    /// Each file fails at a different point: a palette of a single colour, a colour that is not in
    /// hex form, a letter with a malformed drawing, and a missing letter. The last two are refused
    /// although the flag list is empty, so the alphabet is checked whether or not a flag uses it.
    /// </summary>
    [Theory]
    [InlineData("{ \"palette\": [\"#FFFFFF\"], \"letters\": {}, \"flags\": [] }", "palette")]
    [InlineData("{ \"palette\": [\"#FFFFFF\", \"red\"], \"letters\": {}, \"flags\": [] }", "red")]
    [InlineData("{ \"palette\": [\"#FFFFFF\", \"#000000\"], \"letters\": { \"A\": [\"0101\"] }, \"flags\": [] }", "letter \"A\"")]
    [InlineData("{ \"palette\": [\"#FFFFFF\", \"#000000\"], \"letters\": {}, \"flags\": [] }", "letter A is missing")]
    public void A_flag_file_whose_pictures_cannot_be_drawn_is_refused_naming_what_is_wrong(string json, string named)
    {
        var error = Assert.Throws<InvalidDataException>(() => FlagHolder.Load(json));

        Assert.Contains(named, error.Message);
    }

    /// <summary>
    /// The first change is free, then the price doubles from 25 to 200 and stays there. A count
    /// below zero is treated as zero. The price knows no limit on changes; it is the dialog that
    /// turns the player away at five.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 25)]
    [InlineData(2, 50)]
    [InlineData(3, 100)]
    [InlineData(4, 200)]
    [InlineData(9, 200)]
    public void A_change_costs_more_the_more_changes_came_before(int earlierChanges, int price)
    {
        Assert.Equal(price, Flag.PriceOf(earlierChanges));
    }

    /// <summary>
    /// Changes and gold are set before the menus open, and the chooser is reached as a player
    /// would, by clicking the flag on the home screen.
    /// </summary>
    private static GameRun OpenChooser(int changes, int gold)
    {
        var run = new GameRun();
        var player = run.Player();
        player.flagNumChanges = changes;
        player.gold = gold;
        run.OpenMenus();
        run.Driver.Click("Canvas/Screens/Home/Player/Identity/Flag");
        run.Driver.StepFrames(12);
        return run;
    }

    [Fact]
    public void The_chooser_lists_every_flag_of_the_catalogue_in_order_and_opens_at_the_top()
    {
        using var run = OpenChooser(0, 0);

        Assert.Equal(MainUiModal.ChooseCountry, MainUiManager.currentModal);
        var entries = run.Driver.Find(Chooser.TrimEnd('/')).GetComponentsInChildren<Flag>();
        // Comparing number and code in sequence covers the order and the count at once.
        Assert.Equal(FlagHolder.Shared.flagIcons.Select(f => (f.index, f.countryCode)), entries.Select(e => (e.flag.index, e.flag.countryCode)));
        Assert.Equal(FlagHolder.PictureFolder + "AD", entries[0].flagIcon!.Picture!.Name);
        var scroll = run.Driver.Find("Canvas/Modals/ChooseCountry/Panel/Flags").GetComponent<ScrollView>()!;
        // Scrolled to the bottom, where 0 is the foot and 1 the top, so that the reopened chooser
        // has to bring itself back up.
        scroll.VerticalNormalizedPosition = 0f;

        run.Driver.Click("Canvas/Modals/ChooseCountry/Panel/Close");
        MainUiManager.Live!.ShowModal(MainUiModal.ChooseCountry);
        run.Driver.StepFrame();

        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // Opening a second time must not add a second set of entries.
        Assert.Equal(FlagHolder.Shared.flagIcons.Count, run.Driver.Find(Chooser.TrimEnd('/')).GetComponentsInChildren<Flag>().Count);
    }

    public static TheoryData<int, string, string, bool, bool, string> Dialogs => new()
    {
        // earlier changes -> heading, body, OK shown, buy shown, buy price
        { 0, "ARE YOU SURE?", "You can only change your flag once!", true, false, "0" },
        { 3, "CONFIRM PURCHASE", "Purchase one flag change.", false, true, "100" },
        { 5, "FLAG", "You do not have any flag changes remaining.", true, false, "0" },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Choosing_a_flag_asks_first_and_the_question_depends_on_the_changes_made(int changes, string heading, string body, bool ok, bool buy, string price)
    {
        using var run = OpenChooser(changes, 500);

        run.Driver.Click(Chooser + "AD");
        run.Driver.StepFrames(12);

        Assert.Equal((heading, body), (run.Driver.TextOf(DialogPanel + "Heading"), run.Driver.TextOf(DialogPanel + "Body")));
        Assert.Equal((ok, buy), (run.Driver.IsShown(DialogPanel + "Buttons/Ok"), run.Driver.IsShown(DialogPanel + "Buttons/Buy")));
        // Read from the dialog's field because the buy button is hidden in two of the three cases.
        // Three earlier changes give 100, as PriceOf does; the other two leave "0".
        Assert.Equal(price, run.Driver.Find("Canvas/Icons/Popups/Dialog(Clone)").GetComponent<Dialog>()!.buyButtonText!.Text);
        // Each question has its own way out: Cancel for the free change, the close button for a
        // purchase, and only Ok once no changes are left.
        Assert.Equal(changes == 0, run.Driver.IsShown(DialogPanel + "Buttons/Cancel"));
        Assert.Equal(changes is > 0 and < 5, run.Driver.IsShown(DialogPanel + "Close"));
        Assert.Contains(run.Driver.SoundsPlayed, s => s.Clip == "select" && s.Volume == ClickSound.Volume);
    }

    [Fact]
    public void With_no_changes_left_the_answer_only_closes_the_dialog()
    {
        using var run = OpenChooser(5, 500);
        run.Driver.Click(Chooser + "AD");
        run.Driver.StepFrames(12);

        run.Driver.Click(DialogPanel + "Buttons/Ok");

        Assert.Null(run.Driver.Engine.Find("Canvas/Icons/Popups/Dialog(Clone)"));
        // Nothing may have moved: still no flag, five changes and the full 500 gold, and the menus
        // are not reloaded.
        Assert.Equal((0, 5, 500), (PlayerJSON.Instance.customCountryFlag.index, PlayerJSON.Instance.flagNumChanges, PlayerJSON.Instance.gold));
        Assert.Equal(MainUiManager.SceneName, run.Scene);
    }

    [Fact]
    public void Too_little_gold_keeps_the_dialog_open_and_floats_the_message()
    {
        // One gold short of the 100 that a fourth change costs.
        using var run = OpenChooser(3, 99);
        run.Driver.Click(Chooser + "AD");
        run.Driver.StepFrames(12);

        run.Driver.Click(DialogPanel + "Buttons/Buy");
        run.Driver.StepFrames(3);

        Assert.True(run.Driver.IsShown(DialogPanel + "Heading"));
        var message = Assert.Single(run.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
        Assert.Equal("Not enough Gold", message.GetComponent<HoverMessage>()!.text!.Text);
        Assert.Equal((99, 3, 0), (PlayerJSON.Instance.gold, PlayerJSON.Instance.flagNumChanges, PlayerJSON.Instance.customCountryFlag.index));
    }

    /// <summary>
    /// The free change is answered with Ok and leaves 150 gold; the paid one is answered with Buy
    /// and leaves 150 - 100 = 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Buttons/Ok")]
    [InlineData(3, 100, "Buttons/Buy")]
    public void A_confirmed_change_is_paid_stored_counted_sent_saved_and_reloads_the_menus(int changes, int price, string button)
    {
        using var run = OpenChooser(changes, 150);
        // Added before the answer is given, so that it records the statistic the change sends.
        var backend = run.AddBackend();
        run.Driver.Click(Chooser + "AD");
        run.Driver.StepFrames(12);

        run.Driver.Click(DialogPanel + button);

        var player = PlayerJSON.Instance;
        Assert.Equal((1, "AD", changes + 1, 150 - price), (player.customCountryFlag.index, player.customCountryFlag.countryCode, player.flagNumChanges, player.gold));
        // The statistic carries the flag's number, 1 for AD, not its letters.
        Assert.Contains(("COUNTRY_CODE", 1), backend.Stats);
        var stored = PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref));
        Assert.Equal((1, changes + 1), (stored.customCountryFlag.index, stored.flagNumChanges));
        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
        // The modal is cleared within the click, but the change of scene is only seen after
        // another frame.
        run.Driver.StepFrame();
        Assert.Equal("SceneLoader", run.Scene);

        // The menus come back with the new flag beside the name.
        run.RunUntilScene(MainUiManager.SceneName);
        run.Driver.StepFrames(3);
        var icon = run.Driver.Find("Canvas/Screens/Home/Player/Identity/Flag/Icon").GetComponent<Image>()!;
        Assert.Equal((true, FlagHolder.PictureFolder + "AD"), (icon.Enabled, icon.Picture!.Name));
    }

    [Fact]
    public void The_own_flag_is_the_record_on_display_another_players_while_his_statistics_are_open()
    {
        using var run = new GameRun();
        run.Player().customCountryFlag = FlagHolder.Shared.CountryCodeToFlag("PT");
        run.OpenMenus();
        var icon = run.Driver.Find("Canvas/Screens/Home/Player/Identity/Flag").GetComponent<FlagIcon>()!;
        Assert.Equal(FlagHolder.PictureFolder + "PT", icon.icon!.Picture!.Name);

        MainUiManager.currentPlayerJson = new PlayerJSON { customCountryFlag = FlagHolder.Shared.CountryCodeToFlag("NO") };
        MainUiManager.Live!.ShowModal(MainUiModal.Stats);
        // Switching the icon off and on makes it look again at whose flag to show; by now the
        // statistics modal is open with the other player's record set.
        icon.SceneObject.SetActive(false);
        icon.SceneObject.SetActive(true);

        Assert.Equal(FlagHolder.PictureFolder + "NO", icon.icon.Picture!.Name);
    }
}
