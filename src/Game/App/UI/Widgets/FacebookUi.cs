using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.UI.Widgets;

/// <summary>The status panel of the social login, left from the phone game: a line of text shown and hidden, and callbacks that only log.</summary>
public class FacebookUi : Component
{
    public object? facebookManager;
    public SceneObject? status;
    public SceneObject? facebookButton;
    public SceneObject? unlinkButton;
    public Label? statusText;

    public void ShowStatus(string text)
    {
        status?.SetActive(true);
        if (statusText is not null)
        {
            statusText.Text = string.IsNullOrEmpty(text) ? "Loading..." : text;
        }
    }

    public void HideStatus() => status?.SetActive(false);

    public void HideStatus(float delaySeconds) => CallLater(HideStatus, delaySeconds);

    public void OnLoggedIn() => VxUtils.Log("FacebookUi.OnLoggedIn()");

    public void OnLoginFailed(string error) => VxUtils.Log("FacebookUi.OnLoginFailed(): " + error);
}
