using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Zozaz.GUI;

/// <summary>A text that shows what another text shows, from the next frame on.</summary>
public sealed class MimicText : Component
{
    public Label? originalText;
    public Label? text;

    protected override void OnCreate() => text ??= GetComponent<Label>();

    protected override void OnUpdate()
    {
        if (originalText != null && text != null && text.Text != originalText.Text) text.Text = originalText.Text;
    }
}
