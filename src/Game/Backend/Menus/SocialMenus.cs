/*
 * Builds the social screens, modals and rows from named layouts, adds the components that run
 * them, fills their fields by node path and connects their buttons. Install stores the screen and
 * modal builders, while RegisterTemplates names the row and overlay builders. The templates have
 * to be registered before Leaderboards or Friends runs, because both load their rows by name. The
 * class keeps no state itself: what a screen shows afterwards lives in the attached components.
 * The node paths are a contract with the layouts, so a node renamed there has to be renamed here
 * too.
 */
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Flags;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Backend.Profiles;
using Quillon.Game.Online.Friends;

namespace Quillon.Game.Backend.Menus;

/// <summary>
/// The social screens and modals of the menus (leaderboards, friends, the own stats, the profile, the friend
/// request and the party invitation) and their row templates, each a layout with its behaviour attached by node
/// path. <see cref="Install"/> puts the builders into the menus' table.
/// </summary>
public static class SocialMenus
{
    /// <summary>
    /// These names are the keys under which RegisterTemplates stores the row builders and the
    /// screens load them again.
    /// </summary>
    public const string LeaderboardRowTemplate = "UI/LeaderboardRow";
    public const string FriendRequestRowTemplate = "UI/FriendRequestRow";
    public const string ClubRowTemplate = "UI/FriendsClubRow";

    /// <summary>Rows of the previous season's list, which is a short one beside the main list.</summary>
    public const int PreviousSeasonRows = 100;

    /// <summary>
    /// Stores the builder methods themselves, so nothing is built here. Stats is entered twice, as
    /// a screen and as a modal, and both show the same profile card.
    /// </summary>
    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Screens[MainUiScreen.Leaderboards] = Leaderboards;
        content.Screens[MainUiScreen.Friends] = Friends;
        content.Screens[MainUiScreen.Stats] = StatsScreen;
        content.Modals[MainUiModal.Stats] = StatsModal;
        content.Modals[MainUiModal.FriendRequest] = FriendRequest;
        content.Modals[MainUiModal.InvitationToTeam] = InvitationToTeam;
    }

    /// <summary>
    /// The two club rows are registered as bare layouts with no component added here; the other
    /// templates go through a method that attaches behaviour.
    /// </summary>
    public static void RegisterTemplates(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var resources = engine.Resources;
        resources.RegisterTemplate(LeaderboardRowTemplate, LeaderboardRow);
        resources.RegisterTemplate(FriendRequestRowTemplate, FriendRequestRow);
        resources.RegisterTemplate(ClubRowTemplate, e => GameHost.Layouts.Build("friends-club-row", null, e));
        resources.RegisterTemplate(ClubsView.TemplateName, ClubsViewOverlay);
        resources.RegisterTemplate(ClubsView.RowTemplateName, e => GameHost.Layouts.Build("clubs-view-row", null, e));
    }

    /// <summary>
    /// Builds the main board with the player's fixed row, the shorter list of the previous season
    /// and the info box, then ties the two tabs to the main board and the info box.
    /// </summary>
    public static SceneObject Leaderboards(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/leaderboards", parent, parent.Engine);
        // One row template serves the main list, the fixed own row and the previous season's list,
        // so a change to LeaderboardRow shows in all three, and on the friends screen.
        var rows = parent.Engine.Resources.LoadTemplate(LeaderboardRowTemplate);

        var board = LayoutLibrary.Node(root, "Board");
        var main = board.AddComponent<LeaderboardDisplay>();
        // The first statistic is set in three places that must agree, since no tab has been
        // clicked yet: here, on the info box, and in the MarkTab call at the end.
        main.leaderboardStat = PlayFabManager.LeaderboardStat.NumTrophiesSeason;
        FillDisplay(main, board, rows);
        var local = LayoutLibrary.Node(board, "Local");
        // The own row needs a holder to itself, because LeaderboardDisplay hides and shows the
        // row's parent, not the row. ClearCurrentEntries switches Local off, and
        // ShowLocalUserLeaderboardEntry switches it on again once the player's row has arrived.
        main.localEntry = parent.Engine.Resources.Instantiate(rows!, local.Transform).GetComponent<LeaderboardEntry>();
        main.localEntry!.SceneObject.RectTransform!.Stretch(10f, 10f, 10f, 10f);
        var reset = board.AddComponent<Quillon.Game.Progression.TimeUntilLeaderboardReset>();
        reset.seasonLabel = LayoutLibrary.Get<Label>(board, "Season");
        reset.timeUntilNextReset = LayoutLibrary.Get<Label>(board, "EndsIn");
        // LeaderboardEntry.OnClick also sends "ShowProfile" to an object it finds by
        // ShowPlayerProfileButton.ObjectName, so check that constant before renaming this node.
        On(root, "Board/ShowPlayerProfileButton", LayoutLibrary.Node(root, "Board/ShowPlayerProfileButton").AddComponent<ShowPlayerProfileButton>().ShowProfile);

        var previous = LayoutLibrary.Node(root, "Side/Previous");
        // This display gets no localEntry, so the player's row appears here only if it is among
        // the rows of the list itself.
        var last = previous.AddComponent<LeaderboardDisplay>();
        last.prevSeason = true;
        // With the default page size of 100 this list takes one request, (100 + 99) / 100 = 1,
        // while the main list's default of 200 rows takes (200 + 99) / 100 = 2.
        last.totEntriesToGet = PreviousSeasonRows;
        last.leaderboardStat = PlayFabManager.LeaderboardStat.NumTrophiesSeason;
        FillDisplay(last, previous, rows);
        // The component sits on Previous and not on Box, so hiding Box while no season has
        // finished does not switch off the component that decides when to show it.
        var heading = previous.AddComponent<PrevSeasonBox>();
        heading.box = LayoutLibrary.Node(previous, "Box");
        heading.heading = LayoutLibrary.Get<Label>(previous, "Box/Heading");
        heading.placeholder = LayoutLibrary.Node(previous, "Waiting");

        var infoNode = LayoutLibrary.Node(root, "Side/Info");
        var info = infoNode.AddComponent<LeaderboardInfoBox>();
        info.leaderboardStat = PlayFabManager.LeaderboardStat.NumTrophiesSeason;
        info.heading = LayoutLibrary.Get<Label>(infoNode, "Heading");
        info.desc = LayoutLibrary.Get<Label>(infoNode, "Desc");
        info.prizes = LayoutLibrary.Node(infoNode, "Prizes");
        info.twitch = LayoutLibrary.Node(infoNode, "Twitch");
        info.legacyTrophyDesc = LayoutLibrary.Node(infoNode, "LegacyTrophyDesc").AddComponent<Quillon.Game.Progression.LegacyTrophyDesc>();
        // Both club buttons are built up front, one per board; LeaderboardInfoBox.UpdateDisplay
        // then keeps just the one for the shown statistic active.
        info.clanButtonTrophies = ClanButtonAt(infoNode, "Clubs/ClanTrophies", Clan.Leaderboard.trophies);
        info.clanButtonTp = ClanButtonAt(infoNode, "Clubs/ClanPoints", Clan.Leaderboard.tournament_points);
        var myClub = LayoutLibrary.Node(infoNode, "Clubs/MyClub");
        On(infoNode, "Clubs/MyClub", myClub.AddComponent<ClubButton>().OnClick);
        // The button is wired in either case and only hidden in the basketball edition, so the
        // layout has to hold the node for both.
        myClub.SetActive(!GameEdition.Of(parent.Engine).IsBasketball);

        // Only the main list and the info box follow the tabs; the previous season's list is not
        // added to the switcher and stays on season trophies. Each turn of the loop has its own
        // path and stat, so the click handlers keep the right values.
        foreach (var (path, stat) in new[] { ("Board/Tabs/Season", PlayFabManager.LeaderboardStat.NumTrophiesSeason), ("Board/Tabs/Tournament", PlayFabManager.LeaderboardStat.TournamentPoints) })
        {
            var switcher = LayoutLibrary.Node(root, path).AddComponent<LeaderboardStatButton>();
            switcher.leaderboardDisplays.Add(main);
            switcher.leaderboardInfoBox = info;
            switcher.leaderboardStat = stat;
            On(root, path, switcher.OnClick);
            // This second listener on the same button moves the marker; the first one, added just
            // above, changes the data.
            On(root, path, () => MarkTab(root, path, "Board/Tabs/Season", "Board/Tabs/Tournament"));
        }

        MarkTab(root, "Board/Tabs/Season", "Board/Tabs/Season", "Board/Tabs/Tournament");
        return root;
    }

    /// <summary>
    /// Builds the friends list, the options popup its rows share and the panel for adding a friend.
    /// FriendDisplay sits on the root and is handed to the parts that need to reach it.
    /// </summary>
    public static SceneObject Friends(SceneObject parent)
    {
        var engine = parent.Engine;
        var root = GameHost.Layouts.Build("screens/friends", parent, engine);
        var theme = GameHost.Layouts.Theme;
        var display = root.AddComponent<FriendDisplay>();
        // Friends use the same row as the leaderboards. LeaderboardEntry.Initialize(FriendDisplay)
        // sets isFriend, and with it a click opens the options popup instead of the profile.
        display.rowTemplate = engine.Resources.LoadTemplate(LeaderboardRowTemplate);
        display.friendRequestEntry = engine.Resources.LoadTemplate(FriendRequestRowTemplate);
        display.clubTemplate = engine.Resources.LoadTemplate(ClubRowTemplate);
        display.loadingIcon = LayoutLibrary.Node(root, "Board/Loading");
        display.scrollRect = LayoutLibrary.Get<ScrollView>(root, "Board/List");
        display.scrollContent = LayoutLibrary.Node(root, "Board/List/Content").Transform;
        // There is one popup for the whole list. LeaderboardEntry.ShowProfile points its parts at
        // the clicked player, activates it and moves it to that row's Options node.
        display.profileOptions = LayoutLibrary.Node(root, "Options");
        display.tabs = LayoutLibrary.Node(root, "Board/Tabs");
        display.activeColor = theme.Colour("highlight");
        display.inactiveColor = theme.Colour("clear");
        display.friendButton = LayoutLibrary.Get<Image>(root, "Board/Tabs/FriendsTab/Marker");
        display.requestButton = LayoutLibrary.Get<Image>(root, "Board/Tabs/RequestsTab/Marker");
        On(root, "Board/Tabs/FriendsTab", () =>
        {
            ClickSound.Play();
            // ShowClub is static and not part of this display, so its value can outlast the
            // screen. Both tabs therefore clear it before they fill the list.
            FriendDisplay.ShowClub = false;
            display.InitializeFriends();
        });
        On(root, "Board/Tabs/RequestsTab", () =>
        {
            ClickSound.Play();
            FriendDisplay.ShowClub = false;
            display.InitializeRequests();
        });
        On(root, "Board/ClubTab", LayoutLibrary.Node(root, "Board/ClubTab").AddComponent<ClubButton>().OnClick);
        LayoutLibrary.Node(root, "Board/ClubTab").SetActive(!GameEdition.Of(parent.Engine).IsBasketball);

        var options = display.profileOptions;
        // LeaderboardEntry.ShowProfile finds this component among the popup's children and sets
        // its playerId before the popup appears, so the click below views the row's player.
        var profile = LayoutLibrary.Node(options, "Profile").AddComponent<ViewProfile>();
        On(options, "Profile", () =>
        {
            ClickSound.Play();
            display.CloseOptions();
            profile.ViewPlayerProfile();
        });
        // This one must be on the popup's root: LeaderboardEntry.ShowProfile looks for it with
        // GetComponent, which does not search children, whereas it looks for ViewProfile and
        // RemoveFriend below the root as well.
        var invite = options.AddComponent<LeaderboardInviteFriend>();
        invite.inviteButton = LayoutLibrary.Get<Button>(options, "Invite");
        invite.inviteText = LayoutLibrary.Get<Label>(options, "Invite/Label");
        On(options, "Invite", () => invite.InviteFriend(invite.inviteButton));
        // Remove works on whichever friend was clicked last, as LeaderboardEntry.ShowProfile calls
        // Initialize with the display and that row's id each time the popup opens.
        var remove = LayoutLibrary.Node(options, "Remove").AddComponent<RemoveFriend>();
        remove.button = LayoutLibrary.Get<Button>(options, "Remove");
        On(options, "Remove", remove.Remove);

        var addNode = LayoutLibrary.Node(root, "Add");
        var add = addNode.AddComponent<AddFriend>();
        add.headingText = LayoutLibrary.Get<Label>(addNode, "Heading");
        add.yourId = LayoutLibrary.Get<Label>(addNode, "YourId");
        add.playerInput = LayoutLibrary.Get<InputField>(addNode, "Input");
        add.status = LayoutLibrary.Get<Label>(addNode, "Status");
        add.player = LayoutLibrary.Node(addNode, "Player");
        add.username = LayoutLibrary.Get<Label>(addNode, "Player/Name");
        add.playerId = LayoutLibrary.Get<Label>(addNode, "Player/Id");
        add.trophies = LayoutLibrary.Get<Label>(addNode, "Player/Trophies/Value");
        add.addButton = LayoutLibrary.Node(addNode, "Player/AddButton");
        add.isFriend = LayoutLibrary.Node(addNode, "Player/IsFriend");
        add.friendDisplay = display;
        On(addNode, "Search", () =>
        {
            ClickSound.Play();
            add.Search();
        });
        // Ending the edit searches as the button does, only without the click sound. The text
        // passed by the event is ignored, since AddFriend holds the input field itself.
        add.playerInput.OnEndEdit.AddListener(_ => add.Search());
        On(addNode, "Player/AddButton", add.AddAsFriend);
        On(addNode, "Share", LayoutLibrary.Node(addNode, "Share").AddComponent<ShareId>().OnClick);
        return root;
    }

    /// <summary>
    /// Differs from StatsModal only in its layout and in having no close controls; the card comes
    /// from ProfileCard in both.
    /// </summary>
    public static SceneObject StatsScreen(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/stats", parent, parent.Engine);
        ProfileCard(LayoutLibrary.Node(root, "Panel/Card"));
        return root;
    }

    public static SceneObject StatsModal(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/stats", parent, parent.Engine);
        ProfileCard(LayoutLibrary.Node(root, "Panel/Card"));
        var close = root.AddComponent<ModalButton>();
        // The Close button and the backdrop both end in ModalButton.OnClick, but only the button
        // plays the click sound.
        On(root, "Panel/Close", () =>
        {
            ClickSound.Play();
            close.OnClick();
        });
        On(root, "Backdrop", close.OnClick);
        return root;
    }

    /// <summary>
    /// The modal keeps references to its two buttons besides having them wired here, unlike
    /// InvitationToTeam, whose modal receives only its text label.
    /// </summary>
    public static SceneObject FriendRequest(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/friend-request", parent, parent.Engine);
        var modal = root.AddComponent<FriendRequestModal>();
        modal.requestText = LayoutLibrary.Get<Label>(root, "Panel/Text");
        modal.accept = LayoutLibrary.Get<Button>(root, "Panel/Buttons/Ok");
        modal.cancel = LayoutLibrary.Get<Button>(root, "Panel/Buttons/Cancel");
        modal.accept.OnClick.AddListener(modal.Accept);
        modal.cancel.OnClick.AddListener(modal.Reject);
        return root;
    }

    public static SceneObject InvitationToTeam(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/invitation", parent, parent.Engine);
        var modal = root.AddComponent<InvitationModal>();
        modal.inviteText = LayoutLibrary.Get<Label>(root, "Panel/Text");
        On(root, "Panel/Buttons/Ok", modal.Join);
        On(root, "Panel/Buttons/Cancel", modal.Cancel);
        return root;
    }

    /// <summary>The profile's widgets under the node: name, club, support id, career, ranks, trophies and tournaments.</summary>
    public static void ProfileCard(SceneObject holder)
    {
        // The card is built under the holder, and the paths below are relative to the card, so the
        // same code serves the screen and the modal.
        var card = GameHost.Layouts.Build("profile-card", holder, holder.Engine);
        LayoutLibrary.Node(card, "Head/Name").AddComponent<ProfileName>().text = LayoutLibrary.Get<Label>(card, "Head/Name");
        LayoutLibrary.Node(card, "Head/Club").AddComponent<ClanName>().text = LayoutLibrary.Get<Label>(card, "Head/Club");
        LayoutLibrary.Node(card, "Head/Support").AddComponent<SupportIdText>().idText = LayoutLibrary.Get<Label>(card, "Head/Support/Id");
        // Each entry pairs a node with the statistic it shows, and the number goes to that node's
        // Value child: "Career/Mvps" writes to "Career/Mvps/Value". A new statistic needs an entry
        // here and both nodes in the layout.
        foreach (var (path, type) in new[]
                 {
                     ("Career/Record", TotalStat.StatType.record), ("Career/Mvps", TotalStat.StatType.totalMvps),
                     ("Career/Streak", TotalStat.StatType.currentWinStreak), ("Career/BestStreak", TotalStat.StatType.bestWinStreak),
                     ("Career/Points", TotalStat.StatType.totalPoints), ("Career/Passes", TotalStat.StatType.totalCompletedPasses),
                     ("Career/Interceptions", TotalStat.StatType.totalInterceptions), ("Career/Assists", TotalStat.StatType.totalAssists),
                     ("Career/Tackles", TotalStat.StatType.totalTackles), ("Career/TimesTackled", TotalStat.StatType.totalTimesTackled),
                     ("Career/Defending", TotalStat.StatType.totalSecondsDefending),
                     ("Ranks/Tournament/Record", TotalStat.StatType.tournamentRecord), ("Ranks/Tournament/Mvps", TotalStat.StatType.tournamentTotalMvps),
                     ("Ranks/Tournament/Season", TotalStat.StatType.tournamentRecordCurSeason),
                 })
        {
            var stat = LayoutLibrary.Node(card, path).AddComponent<TotalStat>();
            stat.statType = type;
            stat.value = LayoutLibrary.Get<Label>(card, path + "/Value");
        }

        // These two nodes need a Rank child as well as a Value child, because StatRankAndVal fills
        // two labels.
        foreach (var (path, stat) in new[] { ("Ranks/SeasonTrophies", PlayFabManager.LeaderboardStat.NumTrophiesSeason), ("Ranks/TournamentPoints", PlayFabManager.LeaderboardStat.TournamentPoints) })
        {
            var rank = LayoutLibrary.Node(card, path).AddComponent<StatRankAndVal>();
            rank.stat = stat;
            rank.rank = LayoutLibrary.Get<Label>(card, path + "/Rank");
            rank.val = LayoutLibrary.Get<Label>(card, path + "/Value");
        }

        // The two trophy texts are the same component told apart by a flag: this one has
        // showTotalOfAllBattlers, the next one showLegacy.
        var total = LayoutLibrary.Node(card, "Ranks/Trophies/Total").AddComponent<TotalTrophiesText>();
        total.showTotalOfAllBattlers = true;
        total.text = LayoutLibrary.Get<Label>(card, "Ranks/Trophies/Total/Value");
        var legacy = LayoutLibrary.Node(card, "Ranks/Trophies/Legacy").AddComponent<TotalTrophiesText>();
        legacy.showLegacy = true;
        // The holder is a child of the node with the component, so hiding the holder leaves the
        // component itself active.
        legacy.legacyHolder = LayoutLibrary.Node(card, "Ranks/Trophies/Legacy/Holder");
        legacy.icon = LayoutLibrary.Get<Image>(card, "Ranks/Trophies/Legacy/Holder/Icon");
        legacy.text = LayoutLibrary.Get<Label>(card, "Ranks/Trophies/Legacy/Holder/Value");
    }

    /// <summary>
    /// Builds the row for leaderboards and friends alike. It fills in only what is the same for
    /// each row, the widgets, colours and click handlers; LeaderboardEntry.UpdateDisplay supplies
    /// the player's data later.
    /// </summary>
    private static SceneObject LeaderboardRow(GameEngine engine)
    {
        var root = GameHost.Layouts.Build("leaderboard-row", null, engine);
        var theme = GameHost.Layouts.Theme;
        var entry = root.AddComponent<LeaderboardEntry>();
        entry.bg = LayoutLibrary.Get<Image>(root, "Bg");
        entry.bgColor = theme.Colour("row");
        entry.bgColorCurrentUser = theme.Colour("rowOwn");
        entry.rankHolder = LayoutLibrary.Get<Image>(root, "Rank");
        // Positions count from zero: position 0 takes colorRank1 and reads "1", positions 1 and 2
        // take the next two colours, and from position 3 on the badge has colorRank4.
        entry.colorRank1 = theme.Colour("rankGold");
        entry.colorRank2 = theme.Colour("rankSilver");
        entry.colorRank3 = theme.Colour("rankBronze");
        entry.colorRank4 = theme.Colour("rankOther");
        entry.rankNum = LayoutLibrary.Get<Label>(root, "Rank/Num");
        entry.username = LayoutLibrary.Get<Label>(root, "Name");
        entry.playfabId = LayoutLibrary.Get<Label>(root, "Sub");
        entry.statAmount = LayoutLibrary.Get<Label>(root, "Amount");
        entry.statIcon = LayoutLibrary.Get<Image>(root, "StatIcon");
        entry.statColor_trophies = theme.Colour("highlight");
        entry.statColor_tournamentPoints = theme.Colour("tournament");
        // Online and Playing are driven by LeaderboardEntry.ShowStatus: presence 3 shows both, 2
        // shows Online alone, and any other value hides both and brings back the Sub text.
        entry.status = LayoutLibrary.Node(root, "Online");
        entry.playingStatus = LayoutLibrary.Node(root, "Playing");
        entry.playerOptionsTransform = LayoutLibrary.Node(root, "Options").RectTransform;
        var flag = LayoutLibrary.Node(root, "Flag").AddComponent<FlagIcon>();
        flag.icon = LayoutLibrary.Get<Image>(root, "Flag");
        entry.flagIcon = flag;
        // It goes on the row's root because LeaderboardEntry.Initialize(LeaderboardDisplay) looks
        // there first and turns to the children only if it finds none.
        entry.viewProfile = root.AddComponent<ViewProfile>();
        entry.button = LayoutLibrary.Get<Button>(root, "Hit");
        // Both handlers run on a click and divide the cases. For the player's own row ShowProfile
        // returns at once and OnClick opens the own profile; for another player ShowProfile opens
        // the profile or the popup, and OnClick plays the click sound.
        entry.button.OnClick.AddListener(entry.ShowProfile);
        entry.button.OnClick.AddListener(entry.OnClick);
        return root;
    }

    /// <summary>
    /// Builds one incoming request with its accept, hide and view buttons, the first two handled by
    /// FriendRequestEntry and the last by a ViewProfile on the View node.
    /// </summary>
    private static SceneObject FriendRequestRow(GameEngine engine)
    {
        var root = GameHost.Layouts.Build("friend-request-row", null, engine);
        var entry = root.AddComponent<FriendRequestEntry>();
        entry.usernameText = LayoutLibrary.Get<Label>(root, "Name");
        entry.idText = LayoutLibrary.Get<Label>(root, "Id");
        entry.accept = LayoutLibrary.Get<Button>(root, "Accept");
        // The button held as reject is the layout's Hide button, and its click runs Hide.
        entry.reject = LayoutLibrary.Get<Button>(root, "Hide");
        entry.viewProfile = LayoutLibrary.Node(root, "View").AddComponent<ViewProfile>();
        entry.accept.OnClick.AddListener(entry.Accept);
        entry.reject.OnClick.AddListener(entry.Hide);
        On(root, "View", () =>
        {
            ClickSound.Play();
            entry.viewProfile.ViewPlayerProfile();
        });
        return root;
    }

    /// <summary>
    /// Builds the clubs overlay without a parent, as a template. It loads its own row template
    /// while being built, so RowTemplateName must be registered by then.
    /// </summary>
    private static SceneObject ClubsViewOverlay(GameEngine engine)
    {
        var root = GameHost.Layouts.Build("clubs-view", null, engine);
        var theme = GameHost.Layouts.Theme;
        var view = root.AddComponent<ClubsView>();
        view.title = LayoutLibrary.Get<Label>(root, "Panel/Title");
        view.content = LayoutLibrary.Node(root, "Panel/List/Content").Transform;
        view.rowTemplate = engine.Resources.LoadTemplate(ClubsView.RowTemplateName);
        view.loading = LayoutLibrary.Node(root, "Panel/Loading");
        view.empty = LayoutLibrary.Get<Label>(root, "Panel/Empty");
        view.rowColor = theme.Colour("row");
        view.ownRowColor = theme.Colour("rowOwn");
        On(root, "Panel/Back", () =>
        {
            ClickSound.Play();
            view.Close();
        });
        // A click on the backdrop closes the overlay just as Back does, but silently.
        On(root, "Backdrop", view.Close);
        return root;
    }

    /// <summary>
    /// Connects one list to its layout nodes; the main and the previous season's display both use
    /// it, so their node names must match.
    /// </summary>
    private static void FillDisplay(LeaderboardDisplay display, SceneObject node, Quillon.Engine.Resources.Template? rows)
    {
        display.rowTemplate = rows;
        display.scrollRect = LayoutLibrary.Get<ScrollView>(node, "List");
        // The two slots give the geometry of the list: Slot1 is the first row's place, and the
        // distance to Slot2 is the step. With Slot1 at -40 and Slot2 at -100 the step is -60, so
        // position 3 stands at -40 - 180 = -220. They must be direct children of Content, because
        // the display takes Slot1's parent as the content to fill and resize.
        display.placeHolder1 = LayoutLibrary.Node(node, "List/Content/Slot1").RectTransform;
        display.placeHolder2 = LayoutLibrary.Node(node, "List/Content/Slot2").RectTransform;
        // Loading is optional: if the node is not found, the icon stays null and the display skips
        // it.
        display.loadingIcon = node.Transform.Find("Loading")?.Owner;
        // Rows stand at their slots by position, so the list's content is sized by the display, not laid out.
        LayoutLibrary.Node(node, "List/Content").GetComponent<LayoutGroup>()!.Enabled = false;
    }

    /// <summary>
    /// Expects a Button at the path with a Dot child that holds a Count label, and connects the
    /// click before returning the component.
    /// </summary>
    private static ClanButton ClanButtonAt(SceneObject root, string path, Clan.Leaderboard board)
    {
        var button = LayoutLibrary.Node(root, path).AddComponent<ClanButton>();
        button.leaderboard = board;
        button.openCurrentClan = true;
        button.notificationIcon = LayoutLibrary.Node(root, path + "/Dot");
        button.notificationText = LayoutLibrary.Get<Label>(root, path + "/Dot/Count");
        On(root, path, button.OnClick);
        return button;
    }

    /// <summary>
    /// Activates the marker of the chosen tab and switches off the others listed. The chosen path
    /// must be spelled exactly as in the list, or no marker stays on.
    /// </summary>
    private static void MarkTab(SceneObject root, string chosen, params string[] tabs)
    {
        foreach (var tab in tabs)
        {
            LayoutLibrary.Node(root, tab + "/Marker").SetActive(tab == chosen);
        }
    }

    /// <summary>
    /// Adds a listener without replacing earlier ones, so a path wired twice runs both, as the
    /// leaderboard tabs rely on. The Button has to be on the named node itself.
    /// </summary>
    private static void On(SceneObject root, string path, Action action) => LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(action);
}
