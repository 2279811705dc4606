using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Friends;

namespace Quillon.Game.App.UI.Components;

/// <summary>A menu button that opens a screen, with the back destination the screen should have.</summary>
public class ScreenButton : Component
{
    public MainUiScreen screen = MainUiScreen.NotSet;
    public MainUiBackButtonDest backButtonDest;
    public int minClicks;
    public int clicks;

    public void OnClick()
    {
        if (GameEdition.Of(Engine).IsBasketball && screen is MainUiScreen.Characters or MainUiScreen.CharacterDetails)
        {
            return;
        }

        clicks++;
        if (clicks < minClicks)
        {
            return;
        }

        ClickSound.Play();
        MainUiManager.currentBackButtonDest = backButtonDest;
        // Cleared before the screen shows, which is when it chooses between the friends and the club.
        if (screen == MainUiScreen.Friends)
        {
            FriendDisplay.ShowClub = false;
        }

        MainUiManager.SetToScreen(screen);
        if (screen == MainUiScreen.LoadingGameplay)
        {
            string gameType = GamePlaySetup.Instance.GetGameType();
            AnalyticsManager.Instance.LogEvent("PlayButton_" + gameType);
            if (Stats.Instance.GetTotalGames() == 0)
            {
                AnalyticsManager.Instance.LogEvent("PlayButton_FIRST_" + gameType);
            }
        }
    }

    // The basketball edition has one champion, so its champion list has no button.
    protected override void OnStart()
    {
        if (GameEdition.Of(Engine).IsBasketball && screen == MainUiScreen.Characters)
        {
            SceneObject.SetActive(false);
        }
    }
}
