namespace Quillon.Game.App.UI;

/// <summary>What the top bar's back button does: nothing (hidden), or a step back to the previous screen.</summary>
public enum MainUiBackButtonDest
{
    None = 0,
    PrevScreen = 1,
}
