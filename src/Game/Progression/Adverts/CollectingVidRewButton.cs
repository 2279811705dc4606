using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// The cover over the screen from the moment a rewarded video is asked for until its end is delivered. With no video
/// on its way the player leaves it by a tap, counted only after a few seconds so a video about to open is not
/// tapped away; a little later it says so.
/// </summary>
public sealed class CollectingVidRewButton : Component
{
    public const string LayoutName = "advert-cover";
    public const string ObjectName = "CollectingVidRewButton";

    /// <summary>Above the screens, below a house advert.</summary>
    public const int SortOrder = 4000;

    public Label? debugText;
    public SceneObject? tapToContinueText;
    public float secondsEnabled;
    public float tapAfterSeconds = 5f;
    public float hintAfterSeconds = 20f;

    /// <summary>Builds the cover in the scene on screen, above its widgets.</summary>
    public static CollectingVidRewButton Show(GameEngine engine)
    {
        var holder = SceneObject.CreateWidget(ObjectName, null, engine);
        holder.AddComponent<Canvas>().SortOrder = SortOrder;
        var view = GameHost.Layouts.Build(LayoutName, holder, engine);
        var cover = holder.AddComponent<CollectingVidRewButton>();
        var settings = AdvertSettings.Current;
        cover.tapAfterSeconds = settings.CoverTapAfterSeconds;
        cover.hintAfterSeconds = settings.CoverHintAfterSeconds;
        cover.debugText = LayoutLibrary.Get<Label>(view, "Debug");
        cover.tapToContinueText = LayoutLibrary.Node(view, "Panel/TapToContinue");
        LayoutLibrary.Get<Button>(view, "Tap").OnClick.AddListener(cover.OnClick);
        return cover;
    }

    protected override void OnEnable()
    {
        secondsEnabled = 0f;
        debugText?.SceneObject.SetActive(false);
        tapToContinueText?.SetActive(false);
    }

    protected override void OnFixedUpdate()
    {
        secondsEnabled += Time.FixedDeltaTime;
        if (secondsEnabled > hintAfterSeconds) tapToContinueText?.SetActive(true);
    }

    public void OnClick()
    {
        if (secondsEnabled < tapAfterSeconds) return;
        AnalyticsManager.Instance.LogEvent("CLICKED_CollectingVidRewButton");
        AdMediation.Instance.RtcCompletedVid(false);
    }

    public void ForceCompleteVid() => AdMediation.Instance.RtcCompletedVid(false);

    public void SetDebugText(string text)
    {
        if (debugText != null) debugText.Text = text;
    }
}
