/*
 * Connects the match history to the menus. Register stores BuildRow as the row template and
 * BuildScreen as the screen's builder, and wraps the home builder so that AttachAlertIcon adds the
 * dot. BuildScreen later loads the template under the same name, and MatchHistoryScreen
 * instantiates it per match. The builders find nodes by path, so the layouts and the paths written
 * here must change together.
 */
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend.Profiles;

namespace Quillon.Game.Match.Results.History;

/// <summary>
/// The menus' match history screen ("screens/match-history") with its row template ("match-history-row"), and the
/// alert dot on the home screen's history button.
/// </summary>
public static class MatchHistoryScreens
{
    public const string ScreenLayout = "screens/match-history";
    public const string RowLayout = "match-history-row";
    public const string RowTemplate = "MainUI/MatchDisplay";
    public const string HomeButton = "Nav/MatchHistory";

    /// <summary>
    /// Call it once per engine, after the home screen's builder is in place: without that builder
    /// no dot is attached, and a second call would wrap the wrapper and attach two.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Resources.RegisterTemplate(RowTemplate, BuildRow);
        var screens = MainUiContent.Of(engine).Screens;
        screens[MainUiScreen.MatchHistory] = BuildScreen;
        if (screens.TryGetValue(MainUiScreen.Home, out var home))
        {
            // The lambda calls the builder fetched into home, not the dictionary entry it
            // replaces, so it does not call itself.
            screens[MainUiScreen.Home] = parent => AttachAlertIcon(home(parent));
        }
    }

    public static SceneObject BuildScreen(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(ScreenLayout, parent, parent.Engine);
        var screen = root.AddComponent<MatchHistoryScreen>();
        screen.matchDisplayTemplate = parent.Engine.Resources.LoadTemplate(RowTemplate);
        // ClearMatches spares the first child of this node, so the layout has to keep its heading
        // there.
        screen.matchesContainer = LayoutLibrary.Node(root, "Board/List/Content");
        LayoutLibrary.Get<Button>(root, "Board/Close").OnClick.AddListener(screen.CloseOptions);
        return root;
    }

    /// <summary>The home screen with the dot on its history button, hidden once the history has been opened.</summary>
    public static SceneObject AttachAlertIcon(SceneObject home)
    {
        var button = home.Transform.Find(HomeButton)?.Owner;
        if (button == null) return home;
        var dot = GameHost.Layouts.Build("match-history-alert", button, home.Engine);
        // The component sits on the button and switches the dot, which is a separate object, each
        // time it is enabled: 0 views show it, 1 hides it.
        button.AddComponent<MatchHistoryAlertIcon>().icon = dot;
        return home;
    }

    private static SceneObject BuildRow(GameEngine engine)
    {
        var root = GameHost.Layouts.Build(RowLayout, null, engine);
        var row = root.AddComponent<MatchDisplay>();
        row.result = LayoutLibrary.Get<Label>(root, "Result");
        row.scores = LayoutLibrary.Get<Label>(root, "Score");
        row.time = LayoutLibrary.Get<Label>(root, "Time");
        row.trophies = LayoutLibrary.Get<Label>(root, "Stakes/Trophies");
        row.trophyIcon = LayoutLibrary.Node(root, "Stakes/TrophyIcon");
        row.tournamentPointIcon = LayoutLibrary.Node(root, "Stakes/TournamentPointIcon");
        row.tournamentMark = LayoutLibrary.Node(root, "Stakes/TournamentMark");
        row.customGameText = LayoutLibrary.Node(root, "Stakes/Custom");
        row.replayDirText = LayoutLibrary.Get<Label>(root, "ReplayDir");
        LayoutLibrary.Get<Button>(root, "Debug").OnClick.AddListener(row.DebugOnClick);
        // Component and button share one node: when Setup finds no playable replay it destroys
        // that node, and the button goes with it.
        var watch = LayoutLibrary.Node(root, "Watch").AddComponent<WatchReplayButton>();
        LayoutLibrary.Get<Button>(root, "Watch").OnClick.AddListener(watch.OnClick);
        row.watchReplayButton = watch;
        // Three seats a side, Player1 going to list index 0. MatchDisplay fills them by index and
        // switches off those left over.
        for (int i = 1; i <= 3; i++)
        {
            row.teammates.Add(Player(root, "Teammates/Player" + i));
            row.opponents.Add(Player(root, "Opponents/Player" + i));
        }

        return root;
    }

    private static MatchPlayer Player(SceneObject root, string path)
    {
        var entry = LayoutLibrary.Node(root, path).AddComponent<MatchPlayer>();
        entry.username = LayoutLibrary.Get<Label>(root, path + "/Name");
        entry.champion = LayoutLibrary.Get<Label>(root, path + "/Champion/Name");
        entry.mvp = LayoutLibrary.Node(root, path + "/Mvp");
        entry.options = LayoutLibrary.Node(root, path + "/Options");
        entry.addFriend = LayoutLibrary.Get<Button>(root, path + "/Options/AddFriend");
        entry.isFriend = LayoutLibrary.Node(root, path + "/Options/IsFriend");
        // Node and label are the same object, so MatchPlayer can reword the note it switches on.
        entry.isFriendText = LayoutLibrary.Get<Label>(root, path + "/Options/IsFriend");
        // Sits on the Profile button's own node, so switching the component's object off hides the
        // button.
        entry.profile = LayoutLibrary.Node(root, path + "/Options/Profile").AddComponent<ViewProfile>();
        entry.reportButton = LayoutLibrary.Get<Button>(root, path + "/Options/Report");
        entry.reportButtonText = LayoutLibrary.Get<Label>(root, path + "/Options/Report/Label");
        entry.reportResult = LayoutLibrary.Get<Label>(root, path + "/Options/ReportResult");
        LayoutLibrary.Get<Button>(root, path + "/Hit").OnClick.AddListener(entry.OpenOptions);
        entry.addFriend.OnClick.AddListener(entry.AddAsFriend);
        entry.reportButton.OnClick.AddListener(entry.ReportPlayer);
        LayoutLibrary.Get<Button>(root, path + "/Options/Profile").OnClick.AddListener(entry.profile.ViewPlayerProfile);
        // Static, so it closes whichever entry is selected.
        LayoutLibrary.Get<Button>(root, path + "/Options/Close").OnClick.AddListener(MatchPlayer.CloseSelected);
        return entry;
    }
}
