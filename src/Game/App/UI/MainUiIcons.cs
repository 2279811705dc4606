using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.App.UI;

/// <summary>
/// The anchors that flying effects aim at and floating messages hang from (trophy, centre, popups, the play
/// button and its token icon), and the templates of the floating message and the speech bubble. One per menu scene.
/// </summary>
public class MainUiIcons : Component
{
    public const string LayoutName = "main-ui-icons";
    public const string HoverMessageTemplate = "UI/HoverMessage";
    public const string BubbleMessageTemplate = "UI/BubbleMessage";

    public static ref MainUiIcons? instance => ref instanceRun.Value;
    private static readonly RunLocal<MainUiIcons?> instanceRun = new();

    public Transform? TROPHY;
    public Transform? CENTER;
    public Transform? POPUPS;
    public Transform? PLAY_BUTTON;
    public Transform? PLAY_BUTTON_TOKEN_ICON;
    public Template? HoverMessage_Prefab;
    public Template? BubbleMessage_Prefab;

    /// <summary>Builds the anchors over the whole canvas, last, so what they hold is drawn on top.</summary>
    public static MainUiIcons Build(SceneObject canvas)
    {
        var root = GameHost.Layouts.Build(LayoutName, canvas, canvas.Engine);
        var icons = root.AddComponent<MainUiIcons>();
        icons.TROPHY = LayoutLibrary.Node(root, "Trophy").Transform;
        icons.CENTER = LayoutLibrary.Node(root, "Center").Transform;
        icons.POPUPS = LayoutLibrary.Node(root, "Popups").Transform;
        icons.PLAY_BUTTON = LayoutLibrary.Node(root, "PlayButton").Transform;
        icons.PLAY_BUTTON_TOKEN_ICON = LayoutLibrary.Node(root, "PlayButtonTokenIcon").Transform;
        icons.HoverMessage_Prefab = canvas.Engine.Resources.LoadTemplate(HoverMessageTemplate);
        icons.BubbleMessage_Prefab = canvas.Engine.Resources.LoadTemplate(BubbleMessageTemplate);
        return icons;
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
