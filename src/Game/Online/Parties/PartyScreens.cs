/*
 * Builds the party's menu objects from layouts and wires them by hand: it finds nodes by path,
 * adds the behaviour components, fills their fields and attaches the click handlers. AttachHome
 * and InviteToParty are the entry points, and the private helpers build or fill the pieces for
 * them. AttachHome creates one PhotonKelvora, shares that instance with the Play button, the leave
 * buttons and the lobby, and returns it. Chat lines, lobby tiles and friend rows are handed over
 * as factories, which their owners run later. The class holds no state, so a second call builds a
 * second set.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Geometry;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Online.Friends;
using Quillon.Game.Online.QuickChat;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The party's parts of the menus, each a layout under data/ui/party with its behaviour attached by node path: the
/// home screen's team panel, teammate boxes, Play button, custom-game lobby, team chat and region button; the party
/// modal with the code, the share button and the friends online. The invitation modal is the social menus' layout
/// with <see cref="InvitationModal"/> on it.
/// </summary>
public static class PartyScreens
{
    /// <summary>
    /// These names go to the layout builder, and the node paths used below must exist inside the
    /// named layouts, so renaming a node means changing the layout and its path here together.
    /// </summary>
    public const string HomeLayout = "party/home-party";
    public const string CustomGameLayout = "party/custom-game";
    public const string UserTileLayout = "party/user-tile";
    public const string TeamChatLayout = "party/team-chat";
    public const string TeamChatLineLayout = "party/team-chat-line";
    public const string TeamChatNoticeLayout = "party/team-chat-notice";
    public const string InviteToPartyLayout = "party/invite-to-party";
    public const string FriendRowLayout = "party/online-friend-row";
    public const string FriendsHeaderLayout = "party/online-friends-header";

    /// <summary>Adds the party to the home screen the menus built, and the party controller to the scene.</summary>
    public static PhotonKelvora AttachHome(SceneObject home)
    {
        var engine = home.Engine;
        var layouts = GameHost.Layouts;
        var party = layouts.Build(HomeLayout, home, engine);
        // Drawn first, so the Play button, raised onto its ready backdrop, stays above it.
        party.Transform.SetAsFirstSibling();

        // The controller lives on a scene object of its own, not under the home screen. Its
        // OnStart already refreshes the teammate boxes and writes a debug line, so the fields
        // below have to be filled before that runs.
        var kelvora = new SceneObject(nameof(PhotonKelvora), engine).AddComponent<PhotonKelvora>();
        kelvora.photonDebug = LayoutLibrary.Get<Label>(party, "Debug/Text");
        kelvora.debugPanel = LayoutLibrary.Node(party, "Debug");
        // Array order is the order of filling: RefreshOnlinePlayers gives a new member the first
        // box with no user id and stops at a null entry. If the member in Mate1 leaves while Mate2
        // is held, Mate2 stays put and the next one to join appears in Mate1.
        kelvora.teammateBoxes = [HomeMate(party, "Team/Mates/Mate1", 0), HomeMate(party, "Team/Mates/Mate2", 1)];
        // The tap counts towards numDebugClicksReq in DebugClick. Debug lines are added to the
        // label even while the panel is hidden, so the earlier ones are there once it opens.
        var tap = LayoutLibrary.Node(party, "Team/Header/DebugTap").AddComponent<Button>();
        tap.OnClick.AddListener(kelvora.DebugClick);

        // The Play button belongs to the home screen's layout, while its ready backdrop and
        // message come from the party's, hence the two different roots in these lookups.
        var play = LayoutLibrary.Node(home, "Play").AddComponent<PlayButton>();
        play.textLocalize = LayoutLibrary.Node(home, "Play/Label").GetComponent<LocalizedText>();
        play.photonKelvora = kelvora;
        play.imReadyBackdrop = LayoutLibrary.Node(party, "ReadyBackdrop");
        play.imReadyMessage = LayoutLibrary.Node(party, "ReadyMessage");
        LayoutLibrary.Get<Button>(home, "Play").OnClick.AddListener(play.OnClick);
        // The link back lets StartThePartyGame call SetToOrigParent on the button before it
        // switches to the loading screen.
        kelvora.playerButton = play;

        // The lobby is built before the code box because the box keeps a reference to it.
        var lobby = CustomGame(home, kelvora);
        var codeBox = LayoutLibrary.Node(party, "Team/Header").AddComponent<CurrentPartyCodeBox>();
        codeBox.box = LayoutLibrary.Node(party, "Team/Header/Code");
        codeBox.partyCode = LayoutLibrary.Get<Label>(party, "Team/Header/Code/Chip/Text");
        codeBox.createCutomGameButton = LayoutLibrary.Node(party, "Team/Header/CustomGame");
        codeBox.customGameBox = lobby;
        var leave = LayoutLibrary.Node(party, "Team/Header/Code/Leave").AddComponent<LeavePartyButton>();
        leave.photonKelvora = kelvora;
        LayoutLibrary.Get<Button>(party, "Team/Header/Code/Leave").OnClick.AddListener(leave.OnClick);
        // Stop and Leave carry the same behaviour: both end in PhotonKelvora.LeaveParty, which
        // sets up the default online match and then leaves the party if there is a valid one. The
        // custom-game button also gets the Stop node, as its leavePartyButton.
        var stop = LayoutLibrary.Node(party, "Team/Header/Stop").AddComponent<LeavePartyButton>();
        stop.photonKelvora = kelvora;
        LayoutLibrary.Get<Button>(party, "Team/Header/Stop").OnClick.AddListener(stop.OnClick);
        var custom = LayoutLibrary.Node(party, "Team/Header/CustomGame").AddComponent<CustomGameButton>();
        custom.leavePartyButton = LayoutLibrary.Node(party, "Team/Header/Stop");
        LayoutLibrary.Get<Button>(party, "Team/Header/CustomGame").OnClick.AddListener(custom.OnClick);

        OpensModal(party, "Team/Buttons/TeamUp", MainUiModal.InviteToParty);
        var quickChat = MainUiScreens.ScreenButtonAt(party, "Team/Buttons/QuickChat", MainUiScreen.ChatConfig);
        quickChat.AddComponent<ChatConfigAlertIcon>().icon = LayoutLibrary.Node(party, "Team/Buttons/QuickChat/Dot");

        var region = LayoutLibrary.Node(party, "Region").AddComponent<ChangeServerButton>();
        region.text = LayoutLibrary.Get<Label>(party, "Region/Label");
        LayoutLibrary.Get<Button>(party, "Region").OnClick.AddListener(region.OnClick);

        // The chat window hangs from the home screen, not from the party layout, so its paths are
        // looked up from its own root. The button needs both the window's scene object and its
        // TeamChat component.
        var window = TeamChatWindow(home);
        var chatButton = LayoutLibrary.Node(party, "Team/Buttons/Chat").AddComponent<TeamChatButton>();
        chatButton.teamChat = window.SceneObject;
        chatButton.window = window;
        chatButton.messageNotif = LayoutLibrary.Node(party, "Team/Buttons/Chat/Badge");
        chatButton.messageNotifText = LayoutLibrary.Get<Label>(party, "Team/Buttons/Chat/Badge/Count");
        LayoutLibrary.Get<Button>(party, "Team/Buttons/Chat").OnClick.AddListener(chatButton.TeamChatOn);
        return kelvora;
    }

    /// <summary>The party modal: the code (made, shared or typed in) and the friends online to invite.</summary>
    public static SceneObject InviteToParty(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(InviteToPartyLayout, parent, parent.Engine);
        // Sitting on the modal's root, the manager is enabled along with it, and its OnEnable is
        // what joins the party named by a launch link. Sharing and joining use this same instance.
        var manager = root.AddComponent<PartyManager>();
        var share = LayoutLibrary.Node(root, "Panel/Code/Share").AddComponent<SharePartyCodeButton>();
        share.partyManager = manager;
        share.buttonText = LayoutLibrary.Node(root, "Panel/Code/Share/Label").GetComponent<LocalizedText>();
        LayoutLibrary.Get<Button>(root, "Panel/Code/Share").OnClick.AddListener(share.OnClick);

        var join = root.AddComponent<JoinPartyWithCode>();
        join.partyManager = manager;
        join.inputField = LayoutLibrary.Get<InputField>(root, "Panel/Code/Input");
        join.notice = LayoutLibrary.Get<Label>(root, "Panel/Code/Notice");
        LayoutLibrary.Get<Button>(root, "Panel/Code/Row/Join").OnClick.AddListener(join.JoinParty);
        LayoutLibrary.Get<Button>(root, "Panel/Code/Row/Cancel").OnClick.AddListener(join.CancelJoinParty);

        // This is the component used in the home header, but here createCutomGameButton and
        // customGameBox stay unset, so CurrentPartyCodeBox has to accept both as null.
        var code = LayoutLibrary.Node(root, "Panel/Code").AddComponent<CurrentPartyCodeBox>();
        code.box = LayoutLibrary.Node(root, "Panel/Code/Current");
        code.partyCode = LayoutLibrary.Get<Label>(root, "Panel/Code/Current/Text");

        var friends = LayoutLibrary.Node(root, "Panel/Friends").AddComponent<OnlineFriendsBox>();
        friends.content = LayoutLibrary.Node(root, "Panel/Friends/List/Content");
        friends.empty = LayoutLibrary.Node(root, "Panel/Friends/Empty");
        // No row is built here: the friends box receives one factory for rows and one for the
        // header, and each takes the list node as its parent.
        friends.row = FriendRow;
        friends.pastHeader = list => GameHost.Layouts.Build(FriendsHeaderLayout, list, list.Engine);
        OpensModal(root, "Panel/Close", MainUiModal.None);
        return root;
    }

    /// <summary>
    /// Paths inside are relative to the mate's own node, so both boxes share the same inner names.
    /// The invite opener is added here and not in Mate, which also serves the lobby's tiles.
    /// </summary>
    private static TeammateBox HomeMate(SceneObject party, string path, int index)
    {
        var node = LayoutLibrary.Node(party, path);
        var box = Mate(node);
        box.index = index;
        box.showOnlineFriends = true;
        box.onlineFriend = LayoutLibrary.Get<Label>(node, "Notice/Text");
        OpensModal(node, "Invite", MainUiModal.InviteToParty);
        return box;
    }

    /// <summary>A teammate box on a node with "Box" (name, champion, status) and "Invite" (shown while free).</summary>
    private static TeammateBox Mate(SceneObject node)
    {
        var box = node.AddComponent<TeammateBox>();
        box.box = LayoutLibrary.Node(node, "Box");
        box.inviteButton = LayoutLibrary.Node(node, "Invite");
        box.username = LayoutLibrary.Get<Label>(node, "Box/Name");
        box.championText = LayoutLibrary.Get<Label>(node, "Box/Champion");
        box.message = LayoutLibrary.Get<Label>(node, "Box/Status/Text");
        return box;
    }

    private static CustomGameBox CustomGame(SceneObject home, PhotonKelvora kelvora)
    {
        var root = GameHost.Layouts.Build(CustomGameLayout, home, home.Engine);
        var lobby = root.AddComponent<CustomGameBox>();
        lobby.photonKelvora = kelvora;
        lobby.avatars = LayoutLibrary.Node(home, "Showcase");
        // The position in this array is the slot number, and node numbers run on across the sides
        // instead of restarting: with a side size of 3, slot 2 is "Home/Slot2" and slot 3 is
        // "Away/Slot3". The count of 6 equals PartyManager.CustomGameSize.
        lobby.slots = [.. Enumerable.Range(0, 6).Select(slot => (SceneObject?)LayoutLibrary.Node(root, (slot < CustomGameBox.SideSize ? "Home/Slot" : "Away/Slot") + slot))];
        // The lambda captures the lobby, so every tile it makes points back to the lobby that
        // asked for it.
        lobby.userTile = anchor => UserTile(anchor, lobby);
        lobby.isBotsOnText = LayoutLibrary.Node(root, "Switches/Bots/Label").GetComponent<LocalizedText>();
        lobby.isEndlessOnText = LayoutLibrary.Node(root, "Switches/Endless/Label").GetComponent<LocalizedText>();
        LayoutLibrary.Get<Button>(root, "Switches/Bots").OnClick.AddListener(lobby.SetIsBotsOnOnclick);
        LayoutLibrary.Get<Button>(root, "Switches/Endless").OnClick.AddListener(lobby.ToggleIsEndlessOnClick);
        return lobby;
    }

    private static UserTile UserTile(SceneObject anchor, CustomGameBox lobby)
    {
        var root = GameHost.Layouts.Build(UserTileLayout, anchor, anchor.Engine);
        var tile = root.AddComponent<UserTile>();
        tile.customGameBox = lobby;
        tile.teammateBox = Mate(LayoutLibrary.Node(root, "Mate"));
        tile.switchButton = LayoutLibrary.Node(root, "Switch");
        tile.kickButton = LayoutLibrary.Node(root, "Kick");
        tile.leaderLabel = LayoutLibrary.Node(root, "Leader");
        tile.botLabel = LayoutLibrary.Node(root, "Bot");
        // The whole tile is clickable, so the layout's root must itself carry a Button. The "!"
        // checks nothing at run time: without that Button this line throws when a tile is built.
        root.GetComponent<Button>()!.OnClick.AddListener(tile.OnClick);
        LayoutLibrary.Get<Button>(root, "Switch").OnClick.AddListener(tile.OnSwitchClick);
        LayoutLibrary.Get<Button>(root, "Kick").OnClick.AddListener(tile.OnKickClick);
        return tile;
    }

    private static TeamChat TeamChatWindow(SceneObject home)
    {
        var root = GameHost.Layouts.Build(TeamChatLayout, home, home.Engine);
        var window = root.AddComponent<TeamChat>();
        window.scrollRect = LayoutLibrary.Get<ScrollView>(root, "Lines");
        window.contentHolder = LayoutLibrary.Node(root, "Lines/Content");
        window.messageBox = LayoutLibrary.Get<InputField>(root, "Field");
        window.newMessagesObject = LayoutLibrary.Node(root, "NewMessages");
        window.newMessagesText = LayoutLibrary.Get<Label>(root, "NewMessages/Text");
        window.onlineText = LayoutLibrary.Get<Label>(root, "Online");
        window.onlineBottom = LayoutLibrary.Node(root, "Alone");
        window.send = LayoutLibrary.Get<Button>(root, "Send");
        window.send.OnClick.AddListener(window.SendTeamMessage);
        // Ending the edit sends just as the Send button does; the event's argument is dropped
        // because SendTeamMessage takes none.
        window.messageBox.OnEndEdit.AddListener(_ => window.SendTeamMessage());
        LayoutLibrary.Get<Button>(root, "Close").OnClick.AddListener(window.Close);
        window.messageTemplate = parent =>
        {
            var line = GameHost.Layouts.Build(TeamChatLineLayout, parent, parent.Engine).AddComponent<Message>();
            line.userText = LayoutLibrary.Get<Label>(line.SceneObject, "Bubble/Name");
            line.messageText = LayoutLibrary.Get<Label>(line.SceneObject, "Bubble/Text");
            line.messageBackground = LayoutLibrary.Get<Image>(line.SceneObject, "Bubble");
            // The arrow has to be a child of the line, not of the bubble: Message.Set anchors it
            // to the line's left or right edge and moves it 20 - 9 = 11 units inwards, while the
            // bubble's own sides are inset by 20 and 80.
            line.arrow = LayoutLibrary.Get<Image>(line.SceneObject, "Arrow");
            return line;
        };
        // A notice has no behaviour of its own, so the bare Label on the layout's root is
        // returned.
        window.noticeTemplate = parent => GameHost.Layouts.Build(TeamChatNoticeLayout, parent, parent.Engine).GetComponent<Label>()!;
        return window;
    }

    private static OnlineFriend FriendRow(SceneObject list)
    {
        var root = GameHost.Layouts.Build(FriendRowLayout, list, list.Engine);
        var row = root.AddComponent<OnlineFriend>();
        row.usernameText = LayoutLibrary.Get<Label>(root, "Name");
        row.button = LayoutLibrary.Node(root, "Button");
        row.status = LayoutLibrary.Get<Label>(root, "Button/Label");
        var icons = LayoutLibrary.Node(root, "Found").AddComponent<PlayerFoundIcons>();
        // ToArray runs the selection once, here. The lambda adds components as it goes, so a
        // sequence left lazy would add them again on each enumeration.
        icons.playerFoundIcons = new[] { "Found/One", "Found/Two", "Found/Three" }.Select(path =>
        {
            var icon = LayoutLibrary.Node(root, path).AddComponent<PlayerFoundIcon>();
            icon.image = LayoutLibrary.Get<Image>(root, path);
            icon.foundColor = Color.White;
            // The empty state is the same white at a quarter of the opacity, so an icon dims
            // without changing its hue.
            icon.emptyColor = new Color(1f, 1f, 1f, 0.25f);
            return (PlayerFoundIcon?)icon;
        }).ToArray();
        row.foundIcons = icons;
        var button = LayoutLibrary.Get<Button>(root, "Button");
        // The handler passes the clicked button along, so InviteFriend can act on it directly;
        // row.button holds only its node.
        button.OnClick.AddListener(() => row.InviteFriend(button));
        return row;
    }

    /// <summary>
    /// The node at the path must already have a Button, since just the ModalButton is added here.
    /// MainUiModal.None serves for closing, as in PartyManager.JoinedParty.
    /// </summary>
    private static void OpensModal(SceneObject root, string path, MainUiModal modal)
    {
        var opener = LayoutLibrary.Node(root, path).AddComponent<ModalButton>();
        opener.modal = modal;
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(opener.OnClick);
    }
}
