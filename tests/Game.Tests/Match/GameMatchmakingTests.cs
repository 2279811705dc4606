/*
 * Checks the rules that decide how a match is started, mostly by calling static GameMatchmaking
 * methods and comparing their results. These methods read shared static state such as the chosen
 * edition, the remote configuration and PlayerJSON.Instance, so each test sets what it needs
 * before the call. The later tests go through a mode button and through the match scene to see a
 * start succeed or fall back to the menus. The last one checks the champion tables that the
 * player's record is filled from.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Numerics;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The match start's own rules: waiting times, the wins for online play, the custom game's sides and the local record.</summary>
public sealed class GameMatchmakingTests
{
    /// <summary>
    /// The rows 999 and 1000 sit on either side of a step from 45 to 80 seconds. The two named
    /// tiers have waits of their own, a tier of -5 waits as long as TROPHY_TIER_TROLL, and
    /// basketball gives 5 seconds for both tiers tried.
    /// </summary>
    [Theory]
    [InlineData(false, 1000, 80f)]
    [InlineData(false, 150, 45f)]
    [InlineData(false, 999, 45f)]
    [InlineData(false, PlayerJSON.TROPHY_TIER_FTUE, 10f)]
    [InlineData(false, -5, 20f)]
    [InlineData(false, PlayerJSON.TROPHY_TIER_TROLL, 20f)]
    [InlineData(true, 1000, 5f)]
    [InlineData(true, PlayerJSON.TROPHY_TIER_FTUE, 5f)]
    public void A_search_waits_by_trophy_tier(bool basketball, int tier, float seconds)
    {
        // GetTimeout receives only the tier and takes the edition from static state, so the
        // edition must be chosen first.
        LoadApp.ChooseEdition(basketball ? "basketball" : "soccer");

        Assert.Equal(seconds, GameMatchmaking.GetTimeout(tier));
    }

    /// <summary>
    /// A remote value of 0 falls back to two wins: 1 is too few and 2 is enough. With a remote
    /// value of 5 the limit is 5 itself, so 4 is too few and 5 is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(5, 4, true)]
    [InlineData(5, 5, false)]
    public void Too_few_wins_for_online_play_are_below_the_remote_value_or_two(int remote, int wins, bool tooFew)
    {
        var host = new AppTestHost();
        RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromJson("{\"min_wins_for_pvp\": " + remote + "}");
        PlayerJSON.Instance.totalWins = wins;

        Assert.Equal(tooFew, GameMatchmaking.NotEnoughWinsForRealPvp());
        // Nothing reads the host after its construction, so this keeps it from being collected
        // before the check has run.
        GC.KeepAlive(host);
    }

    /// <summary>A custom game of three in a party of up to six, slots 0, 1 and 3: the first two are one side led by the first of them, the third leads himself.</summary>
    [Fact]
    public void The_lobby_slots_make_the_two_sides_of_a_custom_game()
    {
        // The slots are passed out of order on purpose. Slot 0 makes "a" the leader of "b" in slot
        // 1, while "c" in slot 3 leads himself; the rows come back in the order of the argument,
        // not of the slots.
        var rows = GameMatchmaking.GenerateUserConfigsForCustomGame([("b", 1), ("c", 3), ("a", 0)], 6);

        Assert.Equal([("b", "b"), ("c", "c"), ("a", "b")], rows.Select(r => (r.UserID, r.LeaderID)));
        Assert.Null(GameMatchmaking.GenerateUserConfigsForCustomGame());
    }

    /// <summary>
    /// The local record carries the champion's numbers at its level and the player's trophies and skin; outside the
    /// menus there is no item catalogue in memory, and the items are read from the authored one (none owned: empty lists).
    /// </summary>
    [Fact]
    public void The_local_record_takes_the_players_champion_and_items()
    {
        using var match = new MatchDriver();
        var player = PlayerJSON.Instance;
        // The record's trophy count is expected to be exactly 42, so this relies on the champion
        // starting without trophies.
        player.AddTrophies(ChampionInfo.Character.Kicker, 42, false);
        player.playFabResultId = "PF-1";
        // Clearing the menus' instance produces the situation without an item catalogue in memory.
        MainUiManager.Instance = null;
        var info = new GameInfo { PlayerConfig = new Quillon.Simulation.Schema.RuntimePlayer() };

        GameMatchmaking.SetupPlayerConfig(info, ChampionInfo.Character.Kicker);

        var record = info.PlayerConfig;
        int level = player.GetUpgradeLevel(ChampionInfo.Character.Kicker);
        // The expected numbers come from the champion tables at the player's current level, so a
        // change of balance values does not break the test.
        Assert.Equal(FP.FromInt(ChampionInfo.GetChampAttack(ChampionInfo.Character.Kicker, level)), record.Stat_Attack);
        Assert.Equal(FP.FromInt(ChampionInfo.GetChampRecovery(ChampionInfo.Character.Kicker, level)), record.Stat_Recovery);
        Assert.Equal((42, level, "PF-1"), (record.TrophyCount, record.UpgradeLevel, record.PlayFabID));
        Assert.Empty(record.Jubilations!);
        Assert.Empty(record.Logos!);
        Assert.Equal((0, 0, 0, 0), (record.ChatTextColor, record.ChatBubbleColor, record.ChatBubbleShape, record.ChatBubbleFont));
    }

    /// <summary>
    /// The listener counts presses, so a click that pressed the screen button twice would fail as
    /// well. The soccer mode, map and six players follow from the host being made without
    /// basketball.
    /// </summary>
    [Fact]
    public void The_practice_option_makes_the_setup_and_presses_its_screen_button()
    {
        var host = new AppTestHost(basketball: false);
        var option = new SceneObject("Practice", host.Engine);
        var selector = option.AddComponent<ModeSelector>();
        selector.SetPractice();
        var screen = new SceneObject("Open", host.Engine).AddComponent<Quillon.Engine.Widgets.Button>();
        int pressed = 0;
        screen.OnClick.AddListener(() => pressed++);
        selector.screenButtonToClick = screen;
        host.Frame();

        selector.OnClick();

        var setup = GamePlaySetup.Instance;
        Assert.Equal((GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOnly, 6, false, true),
            (setup.CurrentGameMode, setup.CurrentMap, setup.CurrentBotMode, setup.TotalPlayers, setup.GoToTutorial, setup.PracticeGame));
        Assert.Equal(1, pressed);
    }

    /// <summary>A stored replay that cannot be read, or one named outside the replay folders, fails its start with a message back in the history.</summary>
    [Theory]
    [InlineData("replays/trophy/missing")]
    [InlineData("../elsewhere")]
    public void An_unreadable_stored_replay_goes_back_to_the_menus_with_a_message(string folder)
    {
        using var match = new MatchDriver();
        // The object is discarded, so its constructor must leave the request where the match scene
        // finds it; it has to run before the scene is loaded.
        _ = new GameWatchReplaySetup(true, folder);

        match.Driver.LoadScene(Zozaz.Game.SceneName);
        match.Driver.StepFrame();

        Assert.Null(match.Context);
        Assert.Equal(match.Driver.Engine.Localization.Translate(Zozaz.Game.ReplayFailedTerm), MainUiManager.currentMessage);
        Assert.Equal(MainUiScreen.MatchHistory, MainUiManager.currentScreen);
        // One frame after loading, the match scene has already been left for the transit scene,
        // and the message and target screen wait in static fields of the menus.
        Assert.Equal(SceneLoader.TransitScene, match.Driver.ActiveScene);
        Assert.Contains(match.Driver.LogMessages, line => line.StartsWith("GameMatchmaking.StartGameReplay(): the stored replay cannot be played: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_champions_body_tables_and_figure_settings_are_there_for_each_champion()
    {
        using var match = new MatchDriver();
        var champions = Enum.GetValues<ChampionInfo.Character>();

        Assert.Equal(18, champions.Length);
        Assert.All(champions, c => Assert.NotNull(ChampionInfo.GetFigureSettings(c)));
        Assert.Equal((int)ChampionInfo.Character.Swimmer, ChampionInfo.GetFigureSettings(ChampionInfo.Character.Swimmer)!.Champion);
        // Only two champions differ from the common offset of -0.05, and they are expected in the
        // order of the enum: 0.4 and then 0.15.
        Assert.Equal([0.4f, 0.15f], champions.Where(c => ChampionInfo.GetChampTackleAimerOffsetZ(c) != -0.05f).Select(ChampionInfo.GetChampTackleAimerOffsetZ));
        Assert.True(ChampionInfo.GetChampIsSmall(ChampionInfo.Character.Karate));
        Assert.True(ChampionInfo.GetChampIsFemale(ChampionInfo.Character.Tennis));
        Assert.False(ChampionInfo.GetChampIsFemale(ChampionInfo.Character.Kicker));
        // Tables of one and of zero entries cannot cover the 18 champions, and loading them must
        // throw rather than leave gaps.
        Assert.Throws<InvalidDataException>(() => ChampionInfo.LoadBodies("{ \"Female\": [true], \"Small\": [] }"));
    }
}
