/*
 * Registers the builder of the scene that LoginScreen.Open loads for e-mail logins. The builder
 * makes a canvas with the menu background, then the layout, and attaches the behaviour to its
 * nodes. LoginStatus hands itself to PlayFabManager, and the back button goes through SceneLoader.
 */
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Backend;

/// <summary>The scene "Login": waits for an e-mail login with its status label, and offers the way back to the menus.</summary>
public static class LoginScene
{
    public const string LayoutName = "login-scene";

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(LoginScreen.SceneName, scene =>
        {
            var canvas = SceneObject.CreateWidget("Canvas", null, scene.Engine);
            canvas.AddComponent<Canvas>();
            MenuBackground.Build(canvas);
            var view = GameHost.Layouts.Build(LayoutName, canvas, scene.Engine);
            // LoginStatus writes to a Label on its own object, so it belongs on the label's node.
            LayoutLibrary.Node(view, "Panel/Status").AddComponent<LoginStatus>();
            var back = LayoutLibrary.Node(view, "Panel/Back").AddComponent<LoginButton>();
            LayoutLibrary.Get<Button>(view, "Panel/Back").OnClick.AddListener(back.OnClick);
        });
    }
}
