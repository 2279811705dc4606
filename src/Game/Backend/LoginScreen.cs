using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Backend;

/// <summary>The way back to the e-mail login form.</summary>
public static class LoginScreen
{
    public const string SceneName = "Login";

    /// <summary>Opens the scene "Login" when the stored login is an e-mail login; other logins need no form.</summary>
    public static void Open()
    {
        if (PlayerJSON.Instance.loginMethod == PlayerJSON.LoginMethod.Email)
        {
            GameHost.Engine.Scenes.LoadScene(SceneName);
        }
    }
}
