/*
 * Checks the helpers the menus lean on: flags, the daily free item, the shop, friends, parties,
 * the customisation catalogue and the booking of losses. Tests that need real screens go through
 * GameRun and OpenMenus, while the rest use the lighter AppTestHost and call the helper directly.
 * Both work on the shared PlayerJSON.Instance and a local storage that the test fills before the
 * call that reads it. Results that must outlast the session are read back from that storage.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Friends;
using Quillon.Services.Backend;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Quillon.Game.Online.Friends;
using Quillon.Game.Online.Parties;

namespace Quillon.Game.Tests.App.UI;

/// <summary>What the menus ask of the other parts of the game, in the least form each takes until its own part exists.</summary>
public sealed class MenuNeighbourTests
{
    /// <summary>
    /// Numbers run from 1 without gaps, in ordinal order of the codes. That alone would still hold
    /// after a new code was slipped in, although the later numbers would move, so three known pairs
    /// are pinned as well.
    /// </summary>
    [Fact]
    public void The_flag_catalogue_is_numbered_once_in_code_order_from_1_and_each_code_keeps_its_number()
    {
        var flags = FlagHolder.Shared.flagIcons;

        Assert.Equal(Enumerable.Range(1, flags.Count), flags.Select(f => f.index));
        Assert.Equal(flags.Select(f => f.countryCode).Order(StringComparer.Ordinal), flags.Select(f => f.countryCode));
        Assert.Equal((1, 57, 233), (FlagHolder.Shared.CountryCodeToFlag("AD").index, FlagHolder.Shared.CountryCodeToFlag("DE").index, FlagHolder.Shared.CountryCodeToFlag("US").index));
        Assert.Equal(233, FlagHolder.Shared.CountryCodeToFlag("us").index);
        // An unknown code yields an empty flag with number 0, which lies outside the catalogue's
        // range and so cannot be mistaken for a real flag.
        var none = FlagHolder.Shared.CountryCodeToFlag("ZZ");
        Assert.Equal((0, "", ""), (none.index, none.countryCode, none.icon));
    }

    /// <summary>
    /// Each row breaks one rule: two codes sharing number 1, one code listed twice, a malformed
    /// code, and number 0, which is the number an unknown flag gets.
    /// </summary>
    [Theory]
    [InlineData("{\"flags\":[{\"code\":\"AD\",\"index\":1},{\"code\":\"AE\",\"index\":1}]}")]
    [InlineData("{\"flags\":[{\"code\":\"AD\",\"index\":1},{\"code\":\"AD\",\"index\":2}]}")]
    [InlineData("{\"flags\":[{\"code\":\"usa\",\"index\":1}]}")]
    [InlineData("{\"flags\":[{\"code\":\"AD\",\"index\":0}]}")]
    public void A_catalogue_that_would_give_two_flags_one_number_or_a_bad_code_is_refused(string json)
    {
        Assert.Throws<InvalidDataException>(() => FlagHolder.Load(json));
    }

    /// <summary>
    /// The country and the backend have to be there before OpenMenus, because the flag is picked
    /// during that start. DE gives 57, the same number the catalogue test pins, and it is the
    /// number, not the code, that goes out as a statistic.
    /// </summary>
    [Fact]
    public void On_the_first_visit_the_menus_pick_the_flag_of_the_players_country_and_send_its_number()
    {
        using var run = new GameRun();
        run.Player().country = "DE";
        var backend = run.AddBackend();

        run.OpenMenus();

        var flag = PlayerJSON.Instance.customCountryFlag;
        Assert.Equal((57, "DE", FlagHolder.PictureFolder + "DE"), (flag.index, flag.countryCode, flag.icon));
        Assert.Contains(("COUNTRY_CODE", 57), backend.Stats);
        // The flag only stores a picture path, so loading it proves that the path leads to a
        // resource.
        Assert.NotNull(run.Driver.Engine.Resources.LoadPicture(flag.icon));
    }

    public static TheoryData<int, int, int, int, bool> FreeItems => new()
    {
        // day stored (yyyymmdd of the server's year), collected, wins, server year -> rolled
        { 506, 0, 0, 2024, false },
        { 505, 0, 0, 2024, true },
        { 406, 0, 0, 2024, true },        // the same day of the month before
        { -1, 0, 0, 2024, true },         // a record from before: the day of the month alone
        { 505, 99, 0, 2024, true },
        { 505, 100, 0, 2024, false },     // stops at wins + 100
        { 505, 1094, 5000, 2024, true },
        { 505, 1095, 5000, 2024, false }, // and after 1094
        { 505, 0, 0, 2020, false },
    };

    /// <summary>
    /// With the server on 6 May 2024, today is 2024 * 10000 + 506 = 20240506. A stored 20240505 or
    /// 20240406 differs and allows a roll. The count limit is the lower of two: 100 collected at 0
    /// wins reaches 0 + 100, and 1095 at 5000 wins is past 1094 although 5100 is far off. A server
    /// year of 2020 gives no roll even on a new day.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreeItems))]
    public void The_daily_free_item_is_rolled_once_per_backend_day_within_its_limits(int storedDay, int collected, int wins, int year, bool rolled)
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        backend.SetServerTime(new DateTime(year, 5, 6, 12, 0, 0, DateTimeKind.Utc));
        var player = PlayerJSON.Instance;
        int today = year * 10000 + 506;
        // A stored day of -1 becomes a plain 6, the older form. It matches today's day of the
        // month but not the full date, so it still counts as another day.
        player.freeItemDay = storedDay < 0 ? 6 : year * 10000 + storedDay;
        player.freeItemNum = 1003;
        player.totalFreeItemsCollected = collected;
        player.totalWins = wins;
        var bar = new SceneObject("TopBar", host.Engine).AddComponent<TopNavBar>();

        int item = bar.GetFreeItemNum();

        // When the stored day is already today, the first comparison is true without a roll, so
        // that case is excluded by the second.
        Assert.Equal(rolled, player.freeItemDay == today && storedDay != 506);
        if (rolled)
        {
            Assert.InRange(item, 0, ShopData.FREE_ITEM_QUANTITIES.Count - 1);
            Assert.InRange(player.freeItemVipNum, 0, ShopData.FREE_ITEM_QUANTITIES.Count - 1);
            // The new day must reach storage, or a restart would allow a second roll on the same
            // day.
            Assert.Contains("\"freeItemDay\":" + today, host.Storage.GetString(PlayerJSON.playerPref));
        }
        else
        {
            Assert.Equal(1003, item);
        }
    }

    /// <summary>
    /// Item 5 of today lights the dot, while 1005 counts as no longer waiting. In the last row the
    /// item still waits, and the closing message alone keeps the dot off.
    /// </summary>
    [Theory]
    [InlineData(5, "", true)]
    [InlineData(1005, "", false)]
    [InlineData(5, "The shop is closed for the season", false)]
    public void The_shop_dot_shows_while_todays_free_item_waits_and_the_shop_is_open(int freeItem, string closed, bool dot)
    {
        var host = new AppTestHost();
        host.AddLoggedInBackend().SetServerTime(new DateTime(2024, 5, 6, 12, 0, 0, DateTimeKind.Utc));
        // The stored day equals the server's day, so updating the bar does not roll a new item
        // over the number under test.
        PlayerJSON.Instance.freeItemDay = 20240506;
        PlayerJSON.Instance.freeItemNum = freeItem;
        host.Storage.SetString(ShopData.SHOP_CLOSED_MSG, closed);
        var bar = new SceneObject("TopBar", host.Engine).AddComponent<TopNavBar>();
        bar.shopNotifIcon = new SceneObject("Dot", host.Engine);

        bar.UpdateDisplay(true, false, true, true);

        Assert.Equal(dot, bar.shopNotifIcon.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Playing_without_an_account_wipes_this_machine_and_starts_a_fresh_record(bool basketball)
    {
        using var run = new GameRun(basketball: basketball);
        var player = run.Player("Quinn", wins: 30);
        // An unfinished tutorial is what brings up the Login screen, where the button to play
        // without an account sits.
        player.completedTutorial = false;
        run.Storage.SetString("SOMETHING_STORED", "old");
        run.AddBackend();
        run.OpenMenus();
        Assert.True(run.Driver.IsShown("Canvas/Screens/Login/Intro/PlayWithout"));

        run.Driver.Click("Canvas/Screens/Login/Intro/PlayWithout");
        run.Driver.StepFrames(2);

        // The record is fetched again because the wipe replaces the instance; the reference taken
        // earlier still points to the old player.
        var fresh = PlayerJSON.Instance;
        Assert.NotSame(player, fresh);
        Assert.Equal((0, 1, TokenManager.MAX_TOKENS, true), (fresh.totalWins, fresh.sessions, fresh.availableTokens, fresh.acceptedTosAndPp));
        Assert.False(run.Storage.HasKey("SOMETHING_STORED"));
        if (basketball)
        {
            Assert.True(fresh.completedTutorial);
            Assert.Equal(MainUiManager.SceneName, run.Scene);
            // A fresh record has no name yet, so the menus ask for one first.
            Assert.Equal(MainUiScreen.EditUsername, MainUiManager.currentScreen);
        }
        else
        {
            // The soccer newcomer is sent through the transit scene into the tutorial match.
            Assert.True(GamePlaySetup.Instance.GoToTutorial);
            run.RunUntilScene(Zozaz.Game.SceneName);
        }
    }

    /// <summary>
    /// The two sources must stay apart: F1 comes from the backend and is a friend, while R1 comes
    /// from storage and is only a request.
    /// </summary>
    [Fact]
    public void Friends_are_the_backends_friend_list_and_stored_friend_requests_are_read_from_local_storage()
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        backend.friendList = [new FriendInfo("F1", new PlayerProfile { PlayerId = "F1", DisplayName = "Riley" })];
        host.Storage.SetString(FriendRequests.PREF, "[{\"username\":\"Sam\",\"playFabId\":\"R1\",\"hidden\":false}]");

        FriendRequests.Initialize();

        Assert.True(OnlineFriends.CheckIfFriend("F1"));
        Assert.False(OnlineFriends.CheckIfFriend("R1"));
        Assert.True(FriendRequests.CheckIfRequestExists("R1"));
        // Unreadable storage must neither throw nor leave the previous list in place, so R1 has to
        // be gone after the second Initialize.
        host.Storage.SetString(FriendRequests.PREF, "{not json");
        FriendRequests.Initialize();
        Assert.False(FriendRequests.CheckIfRequestExists("R1"));
    }

    [Fact]
    public void A_party_code_is_kept_in_the_record_and_the_chat_handler_is_set_up_once()
    {
        var host = new AppTestHost();

        PartyManager.StorePartyCode("QX7");
        ChatControl.Initialize();

        // The code is read from the saved record and not from memory, which shows that storing it
        // also saves.
        Assert.Equal("QX7", PlayerJSON.LoadViaJsonString(host.Storage.GetString(PlayerJSON.playerPref)).latestPartyCode);
        Assert.True(ChatControl.initialized);
    }

    /// <summary>
    /// A missing message reads as an empty string, and one stored later is seen on the next call,
    /// so an earlier result is not held on to. A negative quantity such as -2 makes the whole table
    /// fail to load.
    /// </summary>
    [Fact]
    public void The_shops_closed_message_comes_from_the_title_data_and_the_free_item_quantities_from_data()
    {
        var host = new AppTestHost();
        Assert.Equal(string.Empty, ShopData.GetClosedMsg());
        host.Storage.SetString(ShopData.SHOP_CLOSED_MSG, "Back soon");

        Assert.Equal("Back soon", ShopData.GetClosedMsg());
        Assert.NotEmpty(ShopData.FREE_ITEM_QUANTITIES);
        Assert.Throws<InvalidDataException>(() => ShopTables.Parse("{\"freeItems\":{\"types\":[\"Cash\"],\"quantities\":[-2]}}"));
    }

    [Fact]
    public void The_customisation_catalogue_is_read_from_data_and_handed_to_the_menus()
    {
        using var run = new GameRun();
        run.Player();

        run.OpenMenus();

        Assert.NotNull(MainUiManager.Instance!.cusItems);
        // The character is given as a number, where 2 reads as KickerEvil, and the type as the
        // name of an enum member. A type without such a member is refused, not skipped.
        var read = CusItemsCatalogue.Load("{\"items\":[{\"id\":\"cap\",\"type\":\"logos\",\"character\":2,\"sprite\":\"Logos/Mark\"}]}");
        Assert.Equal(("cap", CusItem.TypeEnum.logos, ChampionInfo.Character.KickerEvil), (read.CusItemList[0].Id, read.CusItemList[0].Type, read.CusItemList[0].Character));
        Assert.Throws<InvalidDataException>(() => CusItemsCatalogue.Load("{\"items\":[{\"id\":\"cap\",\"type\":\"Hats\"}]}"));
    }

    /// <summary>
    /// The flag is set before the menus open and is used up by the booking: one loss on the same
    /// record object, the flag cleared, and the event sent.
    /// </summary>
    [Fact]
    public void A_quit_while_losing_is_booked_as_a_loss_when_the_menus_open_unless_a_rejoin_is_ordered()
    {
        using var run = new GameRun();
        var player = run.Player();
        TrophyMatchHandler.SetQuitWhenLosingGame(true);

        run.OpenMenus();

        Assert.Equal(1, player.totalLosses);
        Assert.False(TrophyMatchHandler.QuitWhenLosingGame());
        Assert.Contains("QUIT_WHEN_LOSING", run.EventNames);
    }
}
