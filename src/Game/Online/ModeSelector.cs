using Quillon.Engine.Animation;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using static Quillon.Game.App.Records.GamePlaySetup;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>
/// A match option of the menus: it shows either the current match setup or the option it offers, and a click on
/// an offered option makes it the match setup and presses the button it names (which takes the menus on).
/// </summary>
public sealed class ModeSelector : Component
{
    public const string PracticeTitle = "PRACTICE";
    public const string BotsTitle = "BOTS";

    /// <summary>The mode changed with the last click; the selector that shows the setup shakes once for it.</summary>
    public static ref bool changedMode => ref changedModeRun.Value;
    private static readonly RunLocal<bool> changedModeRun = new();

    public bool displaySelected;
    public GameMode currentGameMode;
    public Map currentMap;
    public BotMode currentBotMode;
    public int totalPlayers;
    public bool goToTutorial;
    public bool practiceGame;
    public Button? screenButtonToClick;
    public Label? title;
    public Label? subtitle;
    public Animator? animator;

    /// <summary>The edition's practice option: its mode and map, bots only, the default number of players.</summary>
    public void SetPractice()
    {
        var edition = GameEdition.Of(Engine);
        currentGameMode = edition.DefaultMode;
        currentMap = edition.DefaultMap;
        currentBotMode = BotMode.BotsOnly;
        totalPlayers = edition.TotalPlayersDefault;
        goToTutorial = false;
        practiceGame = true;
    }

    public void OnClick()
    {
        var current = GamePlaySetup.Instance;
        changedMode = currentGameMode != current.CurrentGameMode || totalPlayers != current.TotalPlayers;
        _ = new GamePlaySetup(currentGameMode, currentMap, currentBotMode, totalPlayers, goToTutorial, practiceGame);
        screenButtonToClick?.Press();
    }

    protected override void OnEnable()
    {
        if (!displaySelected)
        {
            Show(currentBotMode, currentGameMode, totalPlayers);
            return;
        }

        var setup = GamePlaySetup.Instance;
        if (setup.GoToTutorial)
        {
            setup = GameEdition.Of(Engine).NewSetup(BotMode.BotsOn, practice: false);
        }

        if (title != null)
        {
            title.Text = setup.CurrentBotMode == BotMode.BotsOnly
                ? GameHost.Localization.Translate(PracticeTitle)
                : GameHost.Localization.Translate(setup.GetGameModeTitle(setup.CurrentGameMode)).ToUpperInvariant();
        }

        if (subtitle != null) subtitle.Text = GetGameModeSubtitle(setup.CurrentGameMode, setup.TotalPlayers);
        if (changedMode)
        {
            animator?.SetTrigger("Shake");
            changedMode = false;
        }
    }

    private void Show(BotMode botMode, GameMode mode, int players)
    {
        if (title != null)
        {
            title.Text = botMode == BotMode.BotsOnly
                ? GameHost.Localization.Translate(BotsTitle)
                : GameHost.Localization.Translate(GamePlaySetup.Instance.GetGameModeTitle(mode)).ToUpperInvariant();
        }

        if (subtitle != null) subtitle.Text = GetGameModeSubtitle(mode, players);
    }
}
