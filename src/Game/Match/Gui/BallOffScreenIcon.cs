using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Zozaz;
using Quillon.Engine.Widgets;
using Quillon.Engine;

namespace Zozaz.GUI;

/// <summary>
/// The ball's marker on the HUD while the ball is out of view: an arrow at the top edge when the ball is beyond
/// it, else at the bottom edge, under the ball's screen x and sliding after it at 250 canvas units a second once
/// shown, coloured by who holds the ball. Hidden whenever the ball is in view or the match is not in play.
/// </summary>
public sealed class BallOffScreenIcon : Component
{
    public const float SlideSpeed = 250f;

    /// <summary>How far from the screen's sides the marker keeps, so a ball off to a side still shows its arrow.</summary>
    public const float SideMargin = 60f;

    public enum BallOwner
    {
        Local = 0,
        Opponent = 1,
        NoOne = 2,
    }

    public static ref BallOffScreenIcon? Instance => ref InstanceRun.Value;
    private static readonly RunLocal<BallOffScreenIcon?> InstanceRun = new();

    public RectTransform? rectTransform;
    public Image? topIcon;
    public Image? bottomIcon;
    public Color localColor = new(1f, 0.77f, 0.18f);
    public Color awayColor = new(0.96f, 0.22f, 0.15f);
    public Color blankColor = Color.White;
    public Rect screenRect;

    public Transform? ObjectToFollow { get; set; }

    public BallOwner CurrentBallOwner { get; set; } = BallOwner.NoOne;

    public bool Visible { get; set; }

    /// <summary>Builds the marker over the whole canvas: a column that slides sideways, an arrow at its top and one at its bottom.</summary>
    public static BallOffScreenIcon Build(SceneObject canvas, OffScreenMarkerLook look)
    {
        var root = SceneObject.CreateWidget("BallOffScreenIcon", canvas);
        root.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(look.ArrowSize.X, 0f), new Vector2(look.ArrowSize.X, -2f * look.EdgeGap));
        var icon = root.AddComponent<BallOffScreenIcon>();
        icon.rectTransform = root.RectTransform;
        icon.localColor = look.LocalColor;
        icon.awayColor = look.AwayColor;
        icon.blankColor = look.BlankColor;
        icon.topIcon = Arrow(root, "TopIcon", MatchPictures.MarkerUp, look, top: true);
        icon.bottomIcon = Arrow(root, "BottomIcon", MatchPictures.MarkerDown, look, top: false);
        return icon;
    }

    public void SetColor(Color color)
    {
        if (topIcon != null) topIcon.Color = color;
        if (bottomIcon != null) bottomIcon.Color = color;
    }

    public void ShowIcon(float step)
    {
        if (ObjectToFollow == null || Camera.Main is not { } camera || rectTransform == null) return;
        // The live ball is hidden while an instant replay plays, and the marker with it.
        if (!ObjectToFollow.Owner.ActiveInHierarchy)
        {
            Hide();
            return;
        }

        Vector3 sp = camera.WorldToScreenPoint(ObjectToFollow.Position);
        // Behind the camera the projection turns over: such a ball is below the screen, on the mirrored side.
        if (sp.Z <= 0f) sp = new Vector3(screenRect.Width - sp.X, -1f, sp.Z);
        if (sp.X >= screenRect.X && sp.X <= screenRect.X + screenRect.Width && sp.Y >= screenRect.Y && sp.Y <= screenRect.Y + screenRect.Height)
        {
            Hide();
            return;
        }

        float scale = rectTransform.Canvas?.ScaleFactor ?? 1f;
        float width = screenRect.Width / scale;
        float targetX = Math.Clamp(sp.X / scale, SideMargin, Math.Max(SideMargin, width - SideMargin));
        var at = rectTransform.AnchoredPosition;
        bool showing = topIcon is { SceneObject.ActiveSelf: true } || bottomIcon is { SceneObject.ActiveSelf: true };
        float x = showing ? MoveTowards(at.X, targetX, SlideSpeed * step) : targetX;
        rectTransform.AnchoredPosition = new Vector2(x, at.Y);
        bool top = sp.Y >= screenRect.Height;
        topIcon?.SceneObject.SetActive(top);
        bottomIcon?.SceneObject.SetActive(!top);
        SetColor(CurrentBallOwner switch
        {
            BallOwner.Local => localColor,
            BallOwner.NoOne => blankColor,
            _ => awayColor,
        });
    }

    protected override void OnEnable()
    {
        Instance = this;
        screenRect = new Rect(0f, 0f, Engine.ScreenWidth, Engine.ScreenHeight);
        Hide();
    }

    protected override void OnFixedUpdate()
    {
        // The window may have been resized since the marker was shown.
        screenRect = new Rect(0f, 0f, Engine.ScreenWidth, Engine.ScreenHeight);
        if (Visible) ShowIcon(Time.DeltaTime);
        else Hide();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void Hide()
    {
        topIcon?.SceneObject.SetActive(false);
        bottomIcon?.SceneObject.SetActive(false);
    }

    private static float MoveTowards(float from, float to, float most) => Math.Abs(to - from) <= most ? to : from + Math.Sign(to - from) * most;

    private static Image Arrow(SceneObject root, string name, Picture picture, OffScreenMarkerLook look, bool top)
    {
        var arrow = SceneObject.CreateWidget(name, root);
        arrow.RectTransform!.Place(new Vector2(0.5f, top ? 1f : 0f), new Vector2(0.5f, top ? 1f : 0f), new Vector2(0.5f, top ? 1f : 0f), Vector2.Zero, look.ArrowSize);
        var image = arrow.AddComponent<Image>();
        image.Picture = picture;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        arrow.SetActive(false);
        return image;
    }
}
