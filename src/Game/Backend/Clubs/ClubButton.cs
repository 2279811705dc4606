using Quillon.Engine.Objects;
using Quillon.Game.App.UI;
using Quillon.Game.Backend.Friends;

namespace Quillon.Game.Backend.Clubs;

/// <summary>Opens the friends screen on its club view, with the way back to where the player was.</summary>
public class ClubButton : Component
{
    public void OnClick()
    {
        ClickSound.Play();
        FriendDisplay.ShowClub = true;
        // From the friends screen itself the screen stays, so it turns to its club view here.
        if (MainUiManager.Live?.friends is { IsActiveAndEnabled: true } shown)
        {
            shown.Initialize();
            return;
        }

        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
        MainUiManager.SetToScreen(MainUiScreen.Friends);
    }
}
