using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Tournaments.UI.Widgets;

/// <summary>A button that opens another top-level tournament screen in place of the one it stands on.</summary>
public class GUINavigateButton : Component
{
    public GUIScreen? parentScreen;
    public GUIScreen? navigateToScreen;

    protected override void OnStart()
    {
        parentScreen = FindScreen(SceneObject);
        GetComponent<Button>()?.OnClick.AddListener(NavigateToScreen);
    }

    /// <summary>The screen of the nearest object, from this one up, that carries one; an inner object never counts as the screen.</summary>
    public static GUIScreen? FindScreen(SceneObject start)
    {
        var at = start.Transform;
        while (at.Owner.GetComponent<GUIScreen>() is null && at.Parent is { } parent)
        {
            at = parent;
        }

        return at.Owner.GetComponent<GUIScreen>();
    }

    public void NavigateToScreen()
    {
        if (navigateToScreen is null)
        {
            return;
        }

        parentScreen?.SceneObject.SetActive(false);
        navigateToScreen.SceneObject.SetActive(true);
    }
}
