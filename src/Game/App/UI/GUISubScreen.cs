using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.Tournaments;

namespace Quillon.Game.App.UI;

/// <summary>A screen opened from a tournament screen, that goes back to it.</summary>
public class GUISubScreen : Component
{
    public GUIScreen? returnScreen;

    public void Back()
    {
        if (returnScreen is null)
        {
            return;
        }

        returnScreen.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
        ProcessDeepLinkMngr.Instance?.ClearDeepLink();
    }
}
