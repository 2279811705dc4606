using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Progression;

namespace Quillon.Game.App.UI;

/// <summary>Starts the tutorial match (a soccer player's first match) from the menus or from start-up.</summary>
public class PlayTutorialButton : Component
{
    public const string GameplayScene = "GamePlay";

    public Label? buttonText;

    /// <summary>A new tutorial setup (bots only, one player) and the transit into the match scene.</summary>
    public static void PlayTutorial()
    {
        PlayerJSON.Instance.currentChampion = ChampionInfo.Character.Kicker;
        _ = GameEdition.Current.NewSetup(GamePlaySetup.BotMode.BotsOnly, practice: false, totalPlayers: 1, tutorial: true);
        SceneLoader.SceneName = GameplayScene;
        SceneLoader.LoadSceneLoader();
    }

    public void OnClick()
    {
        if (buttonText is not null)
        {
            buttonText.Text = Engine.Localization.Translate("Loading");
        }

        PlayTutorial();
    }

    protected override void OnStart()
    {
        if (GameEdition.Of(Engine).IsBasketball)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnEnable()
    {
        if (PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
