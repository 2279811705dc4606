using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>Binds a label to a term: the label shows the term's translation, again after each language change.</summary>
public sealed class LocalizedText : Component
{
    private string _term = "";

    public string Term
    {
        get => _term;
        set
        {
            _term = value ?? "";
            if (SceneObject != null && IsActiveAndEnabled) Refresh();
        }
    }

    /// <summary>Shows the translation upper-cased (with the invariant culture).</summary>
    public bool UpperCase { get; set; }

    /// <summary>The label it writes; the one on the same object when not set.</summary>
    public Label? Target { get; set; }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var label = Target ?? GetComponent<Label>();
        if (label == null || _term.Length == 0) return;
        var text = Engine.Localization.Translate(_term);
        label.Text = UpperCase ? text.ToUpperInvariant() : text;
    }
}
