/*
 * Drives the home screen through simulated runs and checks what the player sees, what is stored
 * and what reaches the backend. A test that needs the menus creates a GameRun, fills in its player
 * and storage, and only then calls OpenMenus, so that the opening screen meets that state. It then
 * steps the driver by frames or seconds, because popups and launch links appear some time after
 * the screen itself. Rules that need no scene, such as ChannelFor or NewsDisplay.Shown, are called
 * directly. Screen, modal, services and analytics are read through static members, so they are
 * checked while the run is still alive.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Localization;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Home;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI;

/// <summary>The home screen's popups, launch links, videos, news and update prompt, and its start work.</summary>
public sealed class HomeScreenTests
{
    /// <summary>
    /// One complete entry in the stored video format: key=value pairs, each ended by a semicolon.
    /// Colons inside values, as in the address and in 1:00, do not split anything. The title One is
    /// the text the popup and list tests look for.
    /// </summary>
    private const string Video = "url=https://v.example/1;thumbnailUrl=https://v.example/1.png;title=One;desc=First;footer=1:00;";

    /// <summary>
    /// Columns are games played, Twitch claimed, Discord claimed and the expected channel. At 150
    /// games a claimed Twitch gives way to Discord, and with both claimed there is no offer; at
    /// 2000 Twitch is offered even though it was claimed. The neighbours 45 and 46 show that one
    /// more game can mean no offer.
    /// </summary>
    public static TheoryData<int, bool, bool, EarnGoldPopup.EarnGoldPopupType?> Channels => new()
    {
        { 90, false, false, EarnGoldPopup.EarnGoldPopupType.Twitch },
        { 150, false, false, EarnGoldPopup.EarnGoldPopupType.Twitch },
        { 150, true, false, EarnGoldPopup.EarnGoldPopupType.Discord },
        { 150, true, true, null },
        { 2000, false, false, EarnGoldPopup.EarnGoldPopupType.Twitch },
        { 2000, true, false, EarnGoldPopup.EarnGoldPopupType.Twitch },
        { 350, false, false, EarnGoldPopup.EarnGoldPopupType.Instagram },
        { 45, false, false, EarnGoldPopup.EarnGoldPopupType.Discord },
        { 46, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void The_follow_for_gold_channel_follows_the_games_played_and_what_was_claimed(int games, bool twitchClaimed, bool discordClaimed,
        EarnGoldPopup.EarnGoldPopupType? channel)
    {
        // ChannelFor takes the games count as its own argument, so a bare record with just the two
        // claim flags is enough and no run is needed.
        var player = new PlayerJSON { claimedGold_Twitch = twitchClaimed, claimedGold_Discord = discordClaimed };

        Assert.Equal(channel, HomeScreen.ChannelFor(player, games));
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 24 games with a new video give no news popup, 25
    /// games do, and 25 games without a new video do not.
    /// </summary>
    [Theory]
    [InlineData(24, true, false)]
    [InlineData(25, true, true)]
    [InlineData(25, false, false)]
    public void After_24_games_a_new_video_opens_the_news_popup_instead_of_a_follow_for_gold_offer(int games, bool newVideo, bool news)
    {
        using var run = new GameRun();
        run.Player(wins: games);
        run.Storage.SetString(VideosDisplay.VIDEOS_PREF, Video);
        // A video is new when its latest number exceeds the shown one, so 2 against 0 is new and 0
        // against 0 is not. All of this is stored before the menus open.
        run.Storage.SetInt(VideosDisplay.VIDEOS_LATEST_PREF, newVideo ? 2 : 0);
        run.Storage.SetInt(VideosDisplay.VIDEOS_LATEST_SHOWN_PREF, 0);

        run.OpenMenus();
        run.Driver.StepSeconds(0.2);

        Assert.Equal(news, run.Driver.Engine.FindObjectOfType<NewsPopup>() is not null);
        // Opening the popup moves the shown number up to 2. At 24 games it stays 0 although a new
        // video is waiting, so that video is still new later on.
        Assert.Equal(news ? 2 : 0, run.Storage.GetInt(VideosDisplay.VIDEOS_LATEST_SHOWN_PREF));
        Assert.Equal(news, run.Driver.SoundsPlayed.Any(s => s.Clip == "Chime_bung" && s.Volume == 0.33f));
        if (news)
        {
            Assert.Contains("One", run.Driver.TextsShown());
        }
    }

    /// <summary>The news popup goes with Escape (without asking to quit) or a click beside it, leaves Play free and is not shown again.</summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("click outside")]
    public void The_news_popup_closes_with_escape_or_a_click_outside_and_shows_once(string how)
    {
        // 25 games and a latest number of 2 against 0 shown repeat the one row of the test above
        // that opens the popup; the assertion before the closing step makes sure there is
        // something to close.
        using var run = new GameRun();
        run.Player(wins: 25);
        run.Storage.SetString(VideosDisplay.VIDEOS_PREF, Video);
        run.Storage.SetInt(VideosDisplay.VIDEOS_LATEST_PREF, 2);
        run.Storage.SetInt(VideosDisplay.VIDEOS_LATEST_SHOWN_PREF, 0);
        run.OpenMenus();
        run.Driver.StepSeconds(0.2);
        Assert.NotNull(run.Driver.Engine.FindObjectOfType<NewsPopup>());

        // The point (8, 8) lies close to a corner of the window, beside the popup rather than on
        // it.
        if (how == "escape") run.Driver.PressKey("escape");
        else run.Driver.ClickAt(new System.Numerics.Vector2(8, 8));
        run.Driver.StepFrames(3);

        Assert.Null(run.Driver.Engine.FindObjectOfType<NewsPopup>());
        // No modal may be left after closing: had Escape also reached the screen below, the
        // question about quitting would be open here.
        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
        // A click that gets through to the top bar proves that nothing invisible is left over the
        // menus. Going to the settings and back also gives the home screen a second chance to open
        // the popup, which it must not take.
        run.Driver.Click("Canvas/TopBar/Right/Settings");
        run.Driver.PressKey("escape");
        run.Driver.StepSeconds(0.2);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.Null(run.Driver.Engine.FindObjectOfType<NewsPopup>());
    }

    /// <summary>
    /// The flag picks the edition of the run, and with it both the title and the ball.
    /// </summary>
    [Theory]
    [InlineData(true, "QUILLON")]
    [InlineData(false, "KELVORA")]
    public void The_showcase_holds_the_editions_title_and_its_own_ball(bool basketball, string title)
    {
        using var run = new GameRun(basketball: basketball);
        run.Player(wins: 3);

        run.OpenMenus();
        run.Driver.StepFrames(2);

        Assert.Equal(title, run.Driver.TextOf("Canvas/Screens/Home/Showcase/Title"));
        // Both balls are compared as one pair, (true, false) or (false, true), so showing both or
        // neither fails as well.
        Assert.Equal((basketball, !basketball), (run.Driver.IsShown("Canvas/Screens/Home/Showcase/Ball"), run.Driver.IsShown("Canvas/Screens/Home/Showcase/SoccerBall")));
    }

    /// <summary>
    /// Carries the 45 games row of Channels through the real menus: 45 wins and nothing claimed
    /// must end in a Discord popup.
    /// </summary>
    [Fact]
    public void A_follow_for_gold_offer_is_chosen_by_the_games_played_and_shown_for_its_channel()
    {
        using var run = new GameRun();
        run.Player(wins: 45);

        run.OpenMenus();
        run.Driver.StepSeconds(0.2);

        // With no popup open the left side is null, so the test fails on the comparison instead of
        // on a null reference.
        Assert.Equal(EarnGoldPopup.EarnGoldPopupType.Discord, run.Driver.Engine.FindObjectOfType<EarnGoldPopup>()?.popupType);
        // The session flag is static and is set by showing the offer, not by the player answering
        // it.
        Assert.True(EarnGoldPopup.ShowedThisSession);
    }

    /// <summary>
    /// Columns are the link's query, the screen and modal it must lead to, and the screen after one
    /// step back. An unknown type (t=x) and a known type with an empty id (t=w&amp;id=) both leave
    /// the player on the home screen.
    /// </summary>
    public static TheoryData<string, MainUiScreen, MainUiModal, MainUiScreen> LaunchLinks => new()
    {
        { "t=p&id=PARTY", MainUiScreen.Home, MainUiModal.InviteToParty, MainUiScreen.Home },
        { "t=t&id=CUP", MainUiScreen.Tournaments, MainUiModal.None, MainUiScreen.Home },
        { "t=f&id=FRIEND", MainUiScreen.Friends, MainUiModal.None, MainUiScreen.Home },
        { "t=w&id=1", MainUiScreen.Settings, MainUiModal.None, MainUiScreen.Home },
        { "t=x&id=1", MainUiScreen.Home, MainUiModal.None, MainUiScreen.Home },
        { "t=w&id=", MainUiScreen.Home, MainUiModal.None, MainUiScreen.Home },
    };

    [Theory]
    [MemberData(nameof(LaunchLinks))]
    public void A_launch_link_opens_what_its_type_names_once_the_home_screen_is_up(string query, MainUiScreen screen, MainUiModal modal, MainUiScreen back)
    {
        // The link is handed over when the run is created, as it would be at launch, so it is
        // already waiting when the menus open.
        using var run = new GameRun(link: "quillon://open?" + query);
        run.Player();

        run.OpenMenus();
        // Right after opening, the home screen is still current; the link takes effect only while
        // time passes. Dropping this check would let a link that skips the home screen go
        // unnoticed.
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        run.Driver.StepSeconds(0.4);

        Assert.Equal((screen, modal), (MainUiManager.currentScreen, MainUiManager.currentModal));
        // Going back must lead home, which shows that the linked screen was entered on top of the
        // home screen and did not replace it.
        MainUiManager.Live!.SetToPrevScreen();
        Assert.Equal(back, MainUiManager.currentScreen);
        // Back on the home screen the link is not acted on again.
        run.Driver.StepSeconds(0.4);
        Assert.Equal(back, MainUiManager.currentScreen);
        // The log entry is expected in the ignored rows too: the handler runs there and finds
        // nothing to open.
        Assert.Contains("HomeScreen.HandleDeepLinks()", run.Driver.LogMessages);
    }

    public static TheoryData<string, string[], string[]> VideoLists => new()
    {
        { Video, ["https://v.example/1"], ["One"] },
        { "x;=no key;nokey;colour=red;url=https://a=b ; title = T ;", ["https://a=b "], [" T "] },
        { "url=https://a;url=https://b;title=A;", ["https://a", "https://b"], ["A"] },
        { "", [], [] },
    };

    [Theory]
    [MemberData(nameof(VideoLists))]
    public void The_video_list_reads_key_value_entries_and_skips_what_is_not_one(string text, string[] urls, string[] titles)
    {
        using var run = new GameRun();
        // LoadData needs no authored layout, so the component sits on an empty object and only its
        // parsed lists are read.
        var display = new SceneObject("Videos", run.Driver.Engine).AddComponent<VideosDisplay>();

        display.LoadData(text);

        Assert.Equal(urls, display.video_url);
        Assert.Equal(titles, display.video_title);
    }

    /// <summary>
    /// The same stored live video is present in both rows; only the switch differs, so with 0 its
    /// entry must be left out although it is readable.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "LIVE", "One" })]
    [InlineData(0, new[] { "One" })]
    public void Live_videos_come_first_only_while_they_are_switched_on_and_a_blink_marker_blinks_the_title(int liveOn, string[] titles)
    {
        using var run = new GameRun();
        run.Storage.SetString(VideosDisplay.VIDEOS_PREF, Video);
        // The [BLINK] marker is an instruction, not text: the expected title is LIVE without it.
        run.Storage.SetString(VideosDisplay.VIDEOS_LIVE_PREF, "url=https://v.example/live;title=[BLINK]LIVE;");
        run.Storage.SetInt(VideosDisplay.VIDEOS_LIVE_ON_PREF, liveOn);
        var display = run.Driver.Engine.Resources.Instantiate(MenuTemplates.VideosDisplayTemplate)!.GetComponent<VideosDisplay>()!;

        display.Setup(5);

        // The children of the layout group are taken in their order, so comparing the titles
        // checks the order of the videos as well as their number.
        var buttons = display.layoutGroup!.Children.Select(c => c.Owner.GetComponent<VideoButton>()!).ToList();
        Assert.Equal(titles, buttons.Select(b => b.title!.Text));
        // With live on, the first button is the live one and must blink. With live off, the first
        // button is also the last, the plain video, and must stay still.
        Assert.Equal(liveOn == 1, buttons[0].titleAnim!.Enabled);
        Assert.False(buttons[^1].titleAnim!.Enabled);
    }

    /// <summary>
    /// Rows three and four hold the same numbers, with live video 2 newer than the shown 1; only
    /// the live switch, off by default and on in row four, makes the difference. In row two equal
    /// numbers, 3 and 3, mean nothing new.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0, 0, true)]
    [InlineData(3, 3, 0, 0, false)]
    [InlineData(3, 3, 2, 1, false)]
    [InlineData(3, 3, 2, 1, true, 1)]
    public void A_new_video_is_a_newer_number_than_the_one_shown_and_a_new_live_video_counts_while_live_is_on(int shown, int latest, int liveLatest,
        int liveShown, bool expected, int liveOn = 0)
    {
        using var run = new GameRun();
        run.Storage.SetInt(VideosDisplay.VIDEOS_LATEST_PREF, latest);
        run.Storage.SetInt(VideosDisplay.VIDEOS_LATEST_SHOWN_PREF, shown);
        run.Storage.SetInt(VideosDisplay.VIDEOS_LIVE_LATEST_PREF, liveLatest);
        run.Storage.SetInt(VideosDisplay.VIDEOS_LIVE_LATEST_SHOWN_PREF, liveShown);
        run.Storage.SetInt(VideosDisplay.VIDEOS_LIVE_ON_PREF, liveOn);

        Assert.Equal(expected, VideosDisplay.IsNewVidAvailable());
        // Marking as shown has to settle the ordinary and the live number together: in row four
        // only the live one is new, in row one only the ordinary one.
        VideosDisplay.ShowedNewVid();
        Assert.False(VideosDisplay.IsNewVidAvailable());
    }

    /// <summary>
    /// Addresses come from stored text, so anything but a web address must neither be opened nor
    /// loaded as a picture.
    /// </summary>
    [Fact]
    public void A_video_opens_only_as_a_web_address_and_its_thumbnail_comes_only_over_the_web()
    {
        using var run = new GameRun();
        var button = run.Driver.Engine.Resources.Instantiate(MenuTemplates.VideoButtonTemplate)!.GetComponent<VideoButton>()!;

        button.UpdateDisplay("file:///etc/passwd", "file:///etc/passwd", "Local", "", "");
        button.OnClick();

        Assert.Empty(run.Opened);
        Assert.Empty(run.Web.Requests);
        Assert.Null(button.thumbnail!.Picture);
        // The click is still reported as an event even though nothing is opened, so the event
        // alone does not prove that a video was seen.
        Assert.Contains("Clicked_video", run.EventNames);

        button.UpdateDisplay("https://v.example/1", "", "One", "", "");
        button.OnClick();
        // A list with exactly this one address also confirms that the earlier click on the file
        // address added nothing.
        Assert.Equal(["https://v.example/1"], run.Opened.Select(u => u.AbsoluteUri));
    }

    /// <summary>
    /// Null stands for an address with no prepared answer. The 64 by 36 picture is accepted from
    /// its header alone, since Png writes no image data; the 4096 by 4096 one is just as well
    /// formed and is refused for its size.
    /// </summary>
    public static TheoryData<WebReply?, bool> Thumbnails => new()
    {
        { null, false },
        { WebReply.Http(404), false },
        { WebReply.Ok(Png(64, 36)), true },
        { WebReply.Ok(Png(4096, 4096)), false },
        { WebReply.Ok("not a picture"), false },
    };

    [Theory]
    [MemberData(nameof(Thumbnails))]
    public async Task A_thumbnail_that_fails_or_is_too_large_keeps_the_authored_picture(WebReply? answer, bool taken)
    {
        using var run = new GameRun();
        const string address = "https://v.example/thumb.png";
        if (answer is not null)
        {
            run.Web.Answer(address, answer);
        }

        var button = run.Driver.Engine.Resources.Instantiate(MenuTemplates.VideoButtonTemplate)!.GetComponent<VideoButton>()!;
        button.UpdateDisplay("https://v.example/1", address, "One", "", "");
        // The load runs on its own after UpdateDisplay, so its task is awaited before the picture
        // is read. A load that hangs ends in a timeout after 120 seconds instead of blocking the
        // test run.
        await button.ThumbnailLoad!.WaitAsync(TimeSpan.FromSeconds(120));

        Assert.Equal(taken, button.thumbnail!.Picture is not null);
        Assert.Single(run.Web.Requests);
        // A log entry belongs to a failure only, so a picture that was taken must leave none.
        Assert.Equal(!taken, run.Driver.LogMessages.Any(m => m.StartsWith("VideoButton.LoadThumbnailImage()", StringComparison.Ordinal)));

        // Shown again in the same run, a thumbnail that failed is not asked for again: the placeholder stays.
        var again = run.Driver.Engine.Resources.Instantiate(MenuTemplates.VideoButtonTemplate)!.GetComponent<VideoButton>()!;
        again.UpdateDisplay("https://v.example/1", address, "One", "", "");
        await again.ThumbnailLoad!.WaitAsync(TimeSpan.FromSeconds(120));
        // A picture that was taken is requested again by the second button, giving 2 requests,
        // while a failed address is remembered and stays at 1.
        Assert.Equal(taken ? 2 : 1, run.Web.Requests.Count);
        Assert.Equal(taken, again.thumbnail!.Picture is not null);
    }

    /// <summary>
    /// The running build is 146011001, so that same number is not newer, 146011002 is, and 0
    /// announces nothing.
    /// </summary>
    [Theory]
    [InlineData(146011001, false)]
    [InlineData(146011002, true)]
    [InlineData(0, false)]
    public void An_announced_newer_build_opens_the_update_prompt_that_cannot_be_dismissed(int latest, bool prompt)
    {
        using var run = new GameRun();
        run.Player();
        run.Storage.SetInt("LATEST", latest);
        // The doubled backslash stores a backslash and the letter n, two characters, as the
        // announced text carries them; the dialog must turn them into a real line break.
        run.Storage.SetString("LATEST_DESC", "Big update!\\nNew courts.");

        run.OpenMenus();
        run.Driver.StepFrames(12);

        Assert.Equal(prompt, UpdateAvailable.IsUpdateAvailable());
        Assert.Equal(prompt ? MainUiModal.UpdateAvailable : MainUiModal.None, MainUiManager.currentModal);
        // Without a prompt there is no dialog in the scene, so the checks below would look for
        // objects that do not exist.
        if (!prompt)
        {
            return;
        }

        const string dialog = "Canvas/Icons/Popups/Dialog(Clone)/Panel/";
        Assert.Equal("TIME TO UPDATE!", run.Driver.TextOf(dialog + "Heading"));
        Assert.Equal("Big update!\nNew courts.", run.Driver.TextOf(dialog + "Body"));
        // Neither Cancel nor Close is offered, and after the click on Ok the button is still
        // there: the store opens, but the prompt stays until the build is updated.
        Assert.False(run.Driver.IsShown(dialog + "Buttons/Cancel"));
        Assert.False(run.Driver.IsShown(dialog + "Close"));
        run.Driver.Click(dialog + "Buttons/Ok");
        Assert.Equal([Links.Current.GooglePlayBasketball], run.Opened.Select(u => u.OriginalString));
        Assert.True(run.Driver.IsShown(dialog + "Buttons/Ok"));
    }

    /// <summary>
    /// The general number, 146011002, would ask for an update on its own. The Amazon number equals
    /// the running build, so the answer is no only if the device model decides which one is read.
    /// </summary>
    [Fact]
    public void On_an_amazon_device_the_amazon_build_number_counts()
    {
        using var run = new GameRun();
        run.Driver.Engine.Device = new FixedDeviceInfo { Model = "Amazon Fire HD" };
        run.Storage.SetInt("LATEST", 146011002);
        run.Storage.SetInt("LATEST_AMAZON", 146011001);

        Assert.False(UpdateAvailable.IsUpdateAvailable());
    }

    [Fact]
    public void The_update_prompt_reads_the_beta_the_announced_and_the_standard_texts()
    {
        // The table knows English but holds no terms, so the expected strings are what Texts
        // yields without a translation.
        var table = new LocalizationTable();
        table.AddLanguage("English");

        var beta = UpdateAvailable.Texts(true, "", 146011005, table);
        var announced = UpdateAvailable.Texts(false, "Now with \\nnew courts", 0, table);
        // Differs from the announced case only in its text: one as brief as Short is passed over
        // for the standard wording.
        var standard = UpdateAvailable.Texts(false, "Short", 0, table);

        Assert.Equal(("Please upgrade from beta build number 146011001 to 146011005\n OR \nClick below to get the production version and leave the beta.", "LEAVE BETA"), beta);
        Assert.Equal(("Now with \nnew courts", "GET UPDATE"), announced);
        Assert.StartsWith("Please go to the store to download the latest version.\n\nIf you cannot see the update", standard.Body);
    }

    /// <summary>
    /// The marker useplayfab is removed from what is shown; text without it gives null, which
    /// callers must tell apart from an empty text.
    /// </summary>
    [Theory]
    [InlineData("plain news", null)]
    [InlineData("useplayfabHello\\nworld", "Hello\nworld")]
    public void News_shows_only_with_its_marker_and_turns_backslash_n_into_line_breaks(string news, string? shown)
    {
        Assert.Equal(shown, NewsDisplay.Shown(news));
    }

    [Fact]
    public void News_is_cut_to_its_first_10000_characters()
    {
        // The input has 10 marker characters, 10001 letters and 3 more. A result of 10000 means
        // the marker is removed before the cut; cutting first would leave 9990.
        string shown = NewsDisplay.Shown("useplayfab" + new string('a', 10001) + "END")!;

        Assert.Equal(10000, shown.Length);
        Assert.DoesNotContain("END", shown);
    }

    [Theory]
    [InlineData("no marker here", "No news right now. Check back soon!")]
    [InlineData("useplayfab<b>Season 3 is on!</b>\\nSee you on the court!", "Season 3 is on!\nSee you on the court!")]
    public void The_news_dot_shows_until_the_news_page_is_opened_and_the_page_shows_marked_news_or_the_authored_text(string news, string shown)
    {
        using var run = new GameRun();
        run.Player();
        run.Storage.SetString("NEWS", news);
        run.OpenMenus();
        // The dot appears in both rows, so it depends on the stored news being unseen and not on
        // the marker.
        Assert.True(run.Driver.IsShown("Canvas/Screens/Home/Nav/News/Dot"));

        run.Driver.Click("Canvas/Screens/Home/Nav/News");
        run.Driver.StepFrames(12);
        Assert.Equal(LoadApp.BUILD_VERSION, run.Storage.GetInt("LAST_NEWS_VERSION"));
        // The length kept is that of the raw stored text, marker and tags included: 14 for the
        // first row. Comparing it with the length of the shown text would be wrong.
        Assert.Equal(news.Length, run.Storage.GetInt("LENGTH_OF_LAST_NEWS_SHOWN"));
        Assert.Equal(shown, run.Driver.TextOf("Canvas/Screens/News/Panel/Scroll/Content/Text"));

        run.Driver.Click("Canvas/TopBar/Back");
        Assert.False(run.Driver.IsShown("Canvas/Screens/Home/Nav/News/Dot"));
    }

    /// <summary>
    /// A VIP gets the kept coloured name back and the kept copy is emptied; a player without VIP
    /// falls back to the plain name while the coloured one is kept for later. Bold tags are dropped
    /// even for a VIP, and they are not kept.
    /// </summary>
    public static TheoryData<bool, string, string, string, string> Names => new()
    {
        // VIP, name, kept coloured name -> name, kept coloured name
        { true, "Quinn", "<ye>Quinn</ye>", "<ye>Quinn</ye>", "" },
        { false, "<ye>Quinn</ye>", "", "Quinn", "<ye>Quinn</ye>" },
        { true, "<b>Quinn</b>", "", "Quinn", "" },
        { false, "Quinn", "", "Quinn", "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_home_screen_keeps_coloured_names_for_vip_players_only_and_never_rich_text(bool vip, string name, string vipName,
        string shownName, string keptVipName)
    {
        using var run = new GameRun();
        var player = run.Player(name);
        player.usernameVip = vipName;
        player.trophyLbVer = 1;
        player.vipPass = vip ? 1 : 0;
        var backend = run.AddBackend();

        run.OpenMenus();

        Assert.Equal((shownName, keptVipName), (player.username, player.usernameVip));
        // The backend hears of a name only when it changed, so the last row, Quinn to Quinn, must
        // send nothing.
        Assert.Equal(shownName != name, backend.DisplayNames.Count > 0);
    }

    /// <summary>
    /// The start is 9000 + 3000 + 400 = 12400 trophies. Taking 2400 leaves the cap of 10000, and
    /// the champion with 400, already below the minimum, is not touched.
    /// </summary>
    [Fact]
    public void An_ordered_season_reset_lowers_the_trophies_and_tells_the_backend_once()
    {
        using var run = new GameRun();
        var player = run.Player();
        player.AddTrophies(0, 9000, false);
        player.AddTrophies(1, 3000, false);
        player.AddTrophies(2, 400, false);
        run.Storage.SetInt(HomeScreen.ForceResetKey, 1);
        var backend = run.AddBackend();

        run.OpenMenus();

        Assert.Equal(SeasonCompletePanel.MAX_TROPHIES_KEPT, player.GetTotalTrophies());
        Assert.Equal(400, player.GetTrophies(2));
        Assert.True(player.GetTrophies(1) >= SeasonCompletePanel.MIN_TROPHIES_PER_BATTLER);
        // The order is cleared in the local storage and on the backend alike; if either copy kept
        // its 1, the reset could be ordered again.
        Assert.Equal(0, run.Storage.GetInt(HomeScreen.ForceResetKey));
        Assert.Contains(backend.UserData, d => d.Key == HomeScreen.ForceResetKey && d.Value == "0");
        // 1200 passes over the two champions above 500 take the 2400 above the cap.
        Assert.Contains(backend.UserData, d => d.Key == "FORCE_LOG" && d.Value == " TRIES: 98799 legacyTrophiesEarned: 2400");

        // A second visit to the home screen finds the order cleared, so there must still be just
        // one log entry.
        run.BackToMenus();
        Assert.Single(backend.UserData, d => d.Key == "FORCE_LOG");
    }

    /// <summary>
    /// Two visits to the home screen must share one chat object but report two starts, which
    /// separates creating the services from announcing them.
    /// </summary>
    [Fact]
    public void The_home_screen_creates_the_online_services_once_per_run_and_reports_each_start()
    {
        using var run = new GameRun();
        run.Player();

        run.OpenMenus();
        var chat = Darevev.Services.Chat;
        run.BackToMenus();

        Assert.NotNull(chat);
        Assert.Same(chat, Darevev.Services.Chat);
        Assert.Equal(2, AnalyticsManagerEvents().Count(e => e.Name == "LOADAPP_INITIALIZED_CHAT"));
        // A failure while starting the services would show up only as an event, not as an
        // exception here, so the error events are ruled out by name.
        Assert.DoesNotContain(AnalyticsManagerEvents(), e => e.Name.StartsWith("SERVICES_", StringComparison.Ordinal) || e.Name == "LOADAPP_SERVICE_ERROR");
    }

    /// <summary>
    /// Reads the list afresh at every call, so events added between two assertions are seen.
    /// </summary>
    private static IReadOnlyList<Quillon.Game.Backend.AnalyticsEvent> AnalyticsManagerEvents() => Quillon.Game.Backend.AnalyticsManager.Instance.Events;

    // The first bytes of a PNG file: its signature and a header with the size.
    private static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8 of the signature plus the whole header chunk: 4 for its length, 4 for
        // its type, 13 of data and 4 of checksum. What is not written below stays zero, the
        // checksum included.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // Width and height are the first two fields of the header data, which begins at 8 + 4 + 4
        // = 16, and PNG stores them with the highest byte first.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }
}
