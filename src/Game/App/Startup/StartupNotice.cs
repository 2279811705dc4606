using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.Startup;

/// <summary>
/// A notice across the top of the start-up screen telling the player, in the game's texts, that a store or
/// record could not be read and the game started afresh (<see cref="StartupProblems"/>). It shows nothing when
/// everything was read, and follows problems found while the start goes on (a record is read during the login).
/// </summary>
public sealed class StartupNotice : Component
{
    public const string ObjectName = "StartupNotice";

    private static readonly Color TextColor = new(1f, 0.78f, 0.45f);
    private static readonly Color PanelColor = new(0.1f, 0.05f, 0.02f, 0.75f);

    private Label? _label;
    private Image? _panel;
    private int _shown = -1;

    /// <summary>The texts shown now, one per problem.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    /// <summary>Adds the notice to a canvas (the start-up scene's hook).</summary>
    public static StartupNotice AddTo(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var panel = SceneObject.CreateWidget(ObjectName, canvas);
        panel.RectTransform!.Place(new Vector2(0.1f, 1f), new Vector2(0.9f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(0f, 150f));
        var image = panel.AddComponent<Image>();
        image.Color = PanelColor;
        image.RaycastTarget = false;
        image.Enabled = false;

        var textObject = SceneObject.CreateWidget("Text", panel);
        textObject.RectTransform!.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-48f, -24f));
        var label = textObject.AddComponent<Label>();
        label.FontSize = 30f;
        label.Color = TextColor;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;

        var notice = panel.AddComponent<StartupNotice>();
        notice._panel = image;
        notice._label = label;
        return notice;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var terms = StartupProblems.Of(Engine).Terms;
        if (terms.Count == _shown || _label is null || _panel is null)
        {
            return;
        }

        _shown = terms.Count;
        Lines = terms.Select(Engine.Localization.Translate).ToList();
        _label.Text = string.Join("\n", Lines);
        _panel.Enabled = Lines.Count > 0;
    }
}
