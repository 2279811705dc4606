using Quillon.Engine.Input;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI;

/// <summary>The top bar's back button; the Escape key counts as a click while it is shown.</summary>
public class BackButton : Component
{
    public virtual void OnClick()
    {
        ClickSound.Play();
        if (MainUiManager.currentBackButtonDest == MainUiBackButtonDest.PrevScreen)
        {
            MainUiManager.Live?.SetToPrevScreen();
        }
    }

    // In fixed steps the engine hands each release to exactly one step, however many a frame runs.
    protected virtual void CheckBackKey()
    {
        if (Engine.Input.WasKeyReleased(Key.Escape))
        {
            OnClick();
        }
    }

    protected override void OnFixedUpdate() => CheckBackKey();
}
