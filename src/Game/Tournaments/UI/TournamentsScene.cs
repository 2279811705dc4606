/*
 * Builds the tournament scene from layouts and wires it: the layouts supply the nodes, and the
 * code here adds the controllers and hands them their labels, buttons and one another. Build makes
 * the list and hub screens first, because the private box and the rows need the list screen to
 * report to, then links the navigation and adds the session keeper last. The Attach helpers look
 * up children by path under the node they are given, so a renamed layout node has to be renamed
 * here too. A click on a row travels through the row's open event to the list screen, which holds
 * the hub.
 */
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Tournaments.UI.Entry;
using Quillon.Game.Tournaments.UI.Hub;
using Quillon.Game.Tournaments.UI.List;
using Quillon.Game.Tournaments.UI.Widgets;

namespace Quillon.Game.Tournaments.UI;

/// <summary>
/// The scene "Tournaments": its own canvas over the menus' background, the session keeper with its loading
/// indicator, and the top-level screens (list, hub, invitations, season statistics) switched by navigate buttons.
/// The list's back control leaves for the scene the player came from, through the transit scene.
/// </summary>
public static class TournamentsScene
{
    public const string SceneName = "Tournaments";
    public const string LayoutName = "tournaments/scene";
    public const string RowLayout = "tournaments/list-row";
    /// <summary>
    /// Built for the hub's info panel as well as inside each list row, so a change to this layout
    /// or its node names reaches both places.
    /// </summary>
    public const string CardLayout = "tournaments/card";

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The canvas is created without a parent on the engine of the scene passed to the
        // callback, not on the one captured from Register.
        engine.Scenes.Register(SceneName, scene =>
        {
            var canvas = SceneObject.CreateWidget("Canvas", null, scene.Engine);
            canvas.AddComponent<Canvas>();
            MenuBackground.Build(canvas);
            Build(canvas);
        });
    }

    /// <summary>Builds the scene's screens under a canvas and answers the session keeper that reveals them.</summary>
    public static BackboneIntegration Build(SceneObject canvas)
    {
        var view = GameHost.Layouts.Build(LayoutName, canvas, canvas.Engine);
        var screens = LayoutLibrary.Node(view, "Screens");
        var listNode = LayoutLibrary.Node(view, "Screens/List");
        var hubNode = LayoutLibrary.Node(view, "Screens/Hub");
        var list = listNode.AddComponent<GUITournamentListScreen>();
        var hub = AttachHub(hubNode);
        var invites = LayoutLibrary.Node(view, "Screens/Invites").AddComponent<GUIScreen>();
        var season = LayoutLibrary.Node(view, "Screens/Season").AddComponent<GUIScreen>();

        list.tournamentHubScreen = hub;
        list.popups = LayoutLibrary.Node(view, "Popups");
        var rows = LayoutLibrary.Get<ScrollView>(listNode, "Rows");
        list.scrollRect = rows;
        list.tournamentListContainer = rows.SceneObject;
        // The session keeper below receives this same node, so hiding or showing it through one of
        // them changes what the other sees.
        list.loadingIndicator = LayoutLibrary.Node(view, "Loading");
        list.completed = LayoutLibrary.Node(listNode, "Rows/Content/Completed").Transform;
        list.refreshIcon = LayoutLibrary.Node(listNode, "Refreshing");
        list.streamDescText = LayoutLibrary.Get<Label>(listNode, "Stream/Desc");
        list.streamButtonText = LayoutLibrary.Get<Label>(listNode, "Stream/Watch/Label");
        list.streamButton = LayoutLibrary.Node(listNode, "Stream/Watch").AddComponent<HrefButton>();
        // HrefButton is added beside the layout's own Button and is not connected to it by that,
        // so the click is forwarded by hand.
        LayoutLibrary.Get<Button>(listNode, "Stream/Watch").OnClick.AddListener(list.streamButton.OnClick);
        list.streamAnimator = LayoutLibrary.Node(listNode, "Stream/Live");
        list.privateTournamentBox = AttachPrivateBox(LayoutLibrary.Node(listNode, "Private"), list);
        list.tournamentList = AttachRows(LayoutLibrary.Node(listNode, "Rows/Content"), list);

        Navigate(listNode, "Invites", invites);
        Navigate(listNode, "Season", season);
        Navigate(hubNode, "Back", list);
        Navigate(LayoutLibrary.Node(view, "Screens/Invites"), "Panel/Back", list);
        Navigate(LayoutLibrary.Node(view, "Screens/Season"), "Panel/Back", list);
        LayoutLibrary.Get<Button>(listNode, "Back").OnClick.AddListener(Leave);

        // AddComponent comes before the assignments, here and in the helpers, so a component
        // cannot count on these fields while it is being created.
        var session = view.AddComponent<BackboneIntegration>();
        session.tournamentUIContainer = screens;
        session.loadingIndicator = LayoutLibrary.Node(view, "Loading");
        session.loadingIndicatorErrorText = LayoutLibrary.Get<Label>(view, "Loading/Status");
        session.tournamentListScreen = list;
        return session;
    }

    /// <summary>Back to the scene the player came from (the menus unless another was recorded).</summary>
    public static void Leave()
    {
        // The flag is static and outlives the scene; left set, it would still stand at the next
        // visit.
        PrivateTournamentBox.GoToPrivateTournament = false;
        // With no recorded scene, or with this one recorded, SceneLoader.SceneName keeps its
        // present value; taking the name over in the second case would lead straight back here.
        if (SceneChanger.prevScene is { Length: > 0 } previous && previous != SceneName)
        {
            SceneLoader.SceneName = previous;
        }

        // Overwritten only after the old value has been read above, since that value is the
        // destination.
        SceneChanger.prevScene = SceneName;
        SceneLoader.LoadSceneLoader();
    }

    private static GUITournamentHubScreen AttachHub(SceneObject node)
    {
        var hub = node.AddComponent<GUITournamentHubScreen>();
        // The hub and the registration panel share this one controller, so both write their errors
        // to the same label.
        var error = LayoutLibrary.Node(node, "Panel/Error").AddComponent<GUIErrorController>();
        error.errorText = LayoutLibrary.Get<Label>(node, "Panel/Error");
        hub.errorBox = error;
        hub.loadingIndicator = LayoutLibrary.Node(node, "Panel/Connecting");
        hub.loadingIndicator.AddComponent<GUILoadingText>();

        var info = LayoutLibrary.Node(node, "Panel/Info").AddComponent<GUITournamentInfo>();
        info.card = AttachCard(LayoutLibrary.Node(node, "Panel/Info/Card"));
        info.descriptionText = LayoutLibrary.Get<Label>(node, "Panel/Info/Description");

        var registration = LayoutLibrary.Node(node, "Panel/Registration").AddComponent<GUITournamentRegistration>();
        registration.hubScreen = hub;
        registration.errorBox = error;
        registration.signUpButton = LayoutLibrary.Get<Button>(node, "Panel/Registration/SignUp");
        registration.signUpButtonText = LayoutLibrary.Get<Label>(node, "Panel/Registration/SignUp/Label");
        registration.signUpButton.OnClick.AddListener(registration.SignUp);
        registration.processing = LayoutLibrary.Node(node, "Panel/Registration/Processing");
        registration.processing.AddComponent<GUILoadingText>();

        // The array is the only link made here from the hub to its panels, so a new panel has to
        // be added to it as well as to the layout.
        hub.hubGuiComponents = [info, registration, AttachActiveMatch(LayoutLibrary.Node(node, "Panel/ActiveMatch"))];
        return hub;
    }

    private static GUITournamentActiveMatch AttachActiveMatch(SceneObject node)
    {
        var active = node.AddComponent<GUITournamentActiveMatch>();
        active.playButtonStatus = LayoutLibrary.Get<Label>(node, "Line");
        active.playButton = LayoutLibrary.Get<Button>(node, "Play");
        active.playButton.OnClick.AddListener(active.JoinTournamentMatch);
        active.activeMatchContainer = LayoutLibrary.Node(node, "Match");
        active.titleStatus = LayoutLibrary.Get<Label>(node, "Match/Title");
        active.contentContainer = LayoutLibrary.Node(node, "Match/Content");
        // One node serves as the indicator, its label and the timer's host, so deactivating it
        // takes all three away; the loading node below is set up likewise.
        active.matchStatusIndicator = LayoutLibrary.Node(node, "Match/Content/Status");
        active.matchStatus = LayoutLibrary.Get<Label>(node, "Match/Content/Status");
        active.matchTimer = active.matchStatusIndicator.AddComponent<GUITimer>();
        var warning = LayoutLibrary.Node(node, "Match/Content/Warning").AddComponent<GUIWarningController>();
        warning.warningText = LayoutLibrary.Get<Label>(node, "Match/Content/Warning");
        active.warning = warning;
        active.loadingIndicator = LayoutLibrary.Node(node, "Match/Loading");
        active.loadingIndicatorStatus = LayoutLibrary.Get<Label>(node, "Match/Loading");
        active.loadingIndicatorTimer = active.loadingIndicator.AddComponent<GUITimer>();
        return active;
    }

    private static TournamentCard AttachCard(SceneObject holder)
    {
        var root = GameHost.Layouts.Build(CardLayout, holder, holder.Engine);
        var card = root.AddComponent<TournamentCard>();
        card.nameText = LayoutLibrary.Get<Label>(root, "Name");
        card.stateText = LayoutLibrary.Get<Label>(root, "State");
        card.prizesText = LayoutLibrary.Get<Label>(root, "Prizes");
        card.signUpText = LayoutLibrary.Get<Label>(root, "SignUp");
        // Each card needs a timer of its own: BindData stops the timer before it starts a
        // countdown, so a shared one would cut off another card's.
        card.timer = root.AddComponent<GUITimer>();
        return card;
    }

    private static GUITournamentList AttachRows(SceneObject content, GUITournamentListScreen screen)
    {
        var rows = content.AddComponent<GUITournamentList>();
        // Runs once for each view the pool lacks: binding 5 items with 3 views present calls it
        // twice. Capturing the screen makes later rows report to the same one.
        rows.cloneTemplate = parent => Row(parent, screen);
        // A complete row that serves as the template. It is set after the list component was
        // added, so it is the list's start that hides it.
        rows.listItemObject = Row(content, screen);
        // The template leads the rows' container, so the finished header's place counts only the rows before it.
        rows.listItemObject.Transform.SetAsFirstSibling();
        return rows;
    }

    private static GUITournamentListItem Row(SceneObject parent, GUITournamentListScreen screen)
    {
        var root = GameHost.Layouts.Build(RowLayout, parent, parent.Engine);
        var row = root.AddComponent<GUITournamentListItem>();
        row.card = AttachCard(LayoutLibrary.Node(root, "Card"));
        row.openButtonContainer = LayoutLibrary.Node(root, "Open");
        row.playButtonContainer = LayoutLibrary.Node(root, "Play");
        LayoutLibrary.Get<Button>(root, "Open/Button").OnClick.AddListener(row.OpenTournament);
        LayoutLibrary.Get<Button>(root, "Play/Button").OnClick.AddListener(row.OpenTournament);
        // Both buttons above raise this one event through OpenTournament. Clones are built here
        // too rather than copied, so each row gets its own listeners.
        row.onTournamentOpen.AddListener(screen.OpenTournamentHubScreen);
        return row;
    }

    private static PrivateTournamentBox AttachPrivateBox(SceneObject node, GUITournamentListScreen screen)
    {
        var box = node.AddComponent<PrivateTournamentBox>();
        box.guiTournamentListScreen = screen;
        box.infoBox = LayoutLibrary.Node(node, "Info");
        box.enterBox = LayoutLibrary.Node(node, "Enter");
        box.submitNameInputField = LayoutLibrary.Get<InputField>(node, "Enter/Name");
        box.invalid = LayoutLibrary.Get<Label>(node, "Enter/Invalid");
        // The new text is dropped here, so the box has to read its input field for the current
        // value.
        box.submitNameInputField.OnValueChanged.AddListener(_ => box.SubmitNameInputFieldOnEdit());
        LayoutLibrary.Get<Button>(node, "Info/Enter").OnClick.AddListener(box.EnterOnClick);
        LayoutLibrary.Get<Button>(node, "Enter/Submit").OnClick.AddListener(box.SubmitNameOnClick);
        return box;
    }

    /// <summary>
    /// Call it once per button node, as each call adds another GUINavigateButton. The path is
    /// relative to the given root, not to the whole view.
    /// </summary>
    private static void Navigate(SceneObject root, string path, GUIScreen target) =>
        LayoutLibrary.Node(root, path).AddComponent<GUINavigateButton>().navigateToScreen = target;
}
