namespace Quillon.Game.App.UI;

/// <summary>
/// The menus' navigation. The current screen is static, so a caller can choose the screen "MainUI"
/// opens with before loading it; a live controller, when one exists, switches at once.
/// </summary>
public class MainUiManager
{
    public static MainUiScreen currentScreen = MainUiScreen.Home;
    public static MainUiScreen prevScreen = MainUiScreen.NotSet;

    /// <summary>A message the menus float once over the screen they open next.</summary>
    public static string? currentMessage;

    public static MainUiManager? Instance { get; set; }

    /// <summary>The customisation catalogue; stays readable after the menu scene is left.</summary>
    public Quillon.Game.Progression.CusItems? cusItems;

    public static void SetToScreen(MainUiScreen screen)
    {
        if (Instance is not null)
        {
            Instance.ShowScreen(screen);
            return;
        }

        if (screen != currentScreen)
        {
            prevScreen = currentScreen;
        }

        currentScreen = screen;
    }

    /// <summary>Switches the live menus to the screen; the menus' controller does the showing.</summary>
    public virtual void ShowScreen(MainUiScreen screen)
    {
        if (screen != currentScreen)
        {
            prevScreen = currentScreen;
        }

        currentScreen = screen;
    }
}
