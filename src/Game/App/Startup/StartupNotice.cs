using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Typesetting;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.Startup;

/// <summary>
/// A card in the start-up screen's top corner telling the player, in the game's texts, that a store or record
/// could not be read and the game started afresh (<see cref="StartupProblems"/>). It shows nothing when
/// everything was read, and follows problems found while the start goes on (a record is read during the login).
/// Its look is the layout "startup-notice": the card grows with its text up to its height there, and past that
/// the text shrinks to stay inside.
/// </summary>
public sealed class StartupNotice : Component
{
    public const string ObjectName = "StartupNotice";

    public const string LayoutName = "startup-notice";

    private SceneObject? _card;
    private Label? _label;
    private RectTransform? _badge;
    private float _tallest;
    private float _frame;
    private int _shown = -1;

    /// <summary>The texts shown now, one per problem.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    /// <summary>Adds the notice to a canvas (the start-up scene's hook).</summary>
    public static StartupNotice AddTo(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = GameHost.Layouts.Build(LayoutName, canvas, canvas.Engine);
        var card = LayoutLibrary.Node(root, "Card");
        var label = LayoutLibrary.Get<Label>(root, "Card/Text");
        var notice = root.AddComponent<StartupNotice>();
        notice._card = card;
        notice._label = label;
        notice._badge = LayoutLibrary.Node(root, "Card/Badge").RectTransform;
        // The card's height in the layout is the most it grows to; what it keeps around its text stays the same.
        notice._tallest = card.RectTransform!.Size.Y;
        notice._frame = notice._tallest - label.RectTransform.Size.Y;
        return notice;
    }

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var problems = StartupProblems.Of(Engine);
        // Compared whole, as bits: a problem can be replaced by another (a lost record restored) without the count changing.
        int found = problems.Found;
        if (found == _shown || _card is null || _label is null || _badge is null)
        {
            return;
        }

        _shown = found;
        Lines = problems.Terms.Select(Engine.Localization.Translate).ToList();
        _label.Text = string.Join("\n\n", Lines);
        float textHeight = TextLayout.Build(_label.Runs(), Engine.Widgets.FontMetrics, _label.RectTransform.Size.X, _label.FontSize).Height;
        _card.RectTransform!.SetHeight(Math.Min(_tallest, _frame + Math.Max(textHeight, _badge.Size.Y)));
        _card.SetActive(Lines.Count > 0);
    }
}
