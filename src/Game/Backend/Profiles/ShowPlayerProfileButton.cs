using Quillon.Engine.Objects;
using Quillon.Game.App.UI;

namespace Quillon.Game.Backend.Profiles;

/// <summary>The leaderboards' button to the player's own profile; the own leaderboard row sends it "ShowProfile" too.</summary>
public class ShowPlayerProfileButton : Component
{
    public const string ObjectName = "ShowPlayerProfileButton";

    public void ShowProfile()
    {
        ClickSound.Play();
        var menus = MainUiManager.Live;
        menus?.SetPlayerJsonToSelf();
        menus?.ShowModal(MainUiModal.Stats);
    }
}
