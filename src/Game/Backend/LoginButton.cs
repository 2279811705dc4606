using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Backend;

/// <summary>The way from the waiting scene "Login" back to the menus.</summary>
public class LoginButton : Component
{
    public void OnClick() => SceneLoader.LoadSceneLoader();
}
