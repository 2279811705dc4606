using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The screen of the scene "SetUsername", where a new player picks a name (and a player with a name may change
/// it while changes remain). The name itself is checked and saved by the <see cref="EditUsername"/> beside it.
/// </summary>
public class SetUsernameScreen : Component
{
    public const string SceneName = "SetUsername";
    public const string LayoutName = "set-username";
    public const int VipCharacterLimit = 25;
    public const int CharacterLimit = 18;
    public const int WinsPerUnlock = 20;

    public LocalizedText? heading;
    public Label? subHeadingText;
    public InputField? inputField;
    public int MAX_USERNAME_CHANGES = 1;

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, Build);
    }

    protected override void OnEnable()
    {
        AnalyticsManager.Instance.LogEvent("SET_USERNAME_VIEWED");
        var player = PlayerJSON.Instance;
        if (inputField is not null)
        {
            inputField.CharacterLimit = player.IsVip() ? VipCharacterLimit : CharacterLimit;
        }

        var localization = Engine.Localization;
        if (string.IsNullOrEmpty(player.username))
        {
            SetSubHeading(localization.Translate("What is your name?"));
        }
        else if (MAX_USERNAME_CHANGES - player.usernameNumChanges < 1)
        {
            if (heading is not null)
            {
                heading.Term = "No Username Changes Remaining";
            }

            int winsLeft = WinsPerUnlock - player.totalWins % WinsPerUnlock;
            SetSubHeading(localization.Translate("Win 20 more games to unlock additional username changes.")
                .Replace("20", winsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
            if (inputField is not null)
            {
                inputField.ReadOnly = true;
            }
        }
        else
        {
            if (heading is not null)
            {
                heading.Term = "Change Username?";
            }

            SetSubHeading(string.Empty);
        }
    }

    private void SetSubHeading(string text)
    {
        if (subHeadingText is not null)
        {
            subHeadingText.Text = text;
            // An empty line would leave a hole between the heading and the field; the panel centres what is left.
            subHeadingText.SceneObject.SetActive(text.Length > 0);
        }
    }

    /// <summary>Attaches the screen and its name editor to a built "set-username" layout (the scene's, or the menus' rename screen).</summary>
    public static SetUsernameScreen Attach(SceneObject view)
    {
        var screen = view.AddComponent<SetUsernameScreen>();
        screen.heading = LayoutLibrary.Get<LocalizedText>(view, "Panel/Heading");
        screen.subHeadingText = LayoutLibrary.Get<Label>(view, "Panel/SubHeading");
        screen.inputField = LayoutLibrary.Get<InputField>(view, "Panel/Name");
        var editor = view.AddComponent<EditUsername>();
        editor.inputField = screen.inputField;
        screen.inputField.OnEndEdit.AddListener(_ => editor.OnEndEdit());
        LayoutLibrary.Get<Button>(view, "Panel/Confirm").OnClick.AddListener(editor.FinishedEditing);
        return screen;
    }

    private static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var canvas = SceneObject.CreateWidget("Canvas", null, engine);
        canvas.AddComponent<Canvas>();
        MenuBackground.Build(canvas);
        var screen = Attach(GameHost.Layouts.Build(LayoutName, canvas, engine));
        screen.GetComponent<EditUsername>()!.Screen_PlayPracticeGame = Zozaz.MatchScreens.PracticePage(canvas);
        MainUiIcons.Build(canvas);
    }
}
