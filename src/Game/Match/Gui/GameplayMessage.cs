using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Zozaz.GUI;

/// <summary>The HUD's centre message; a new text restarts its appearance.</summary>
public sealed class GameplayMessage : Component
{
    public Label? text;
    public SceneObject? visual;

    public void SetText(string msg)
    {
        if (text != null) text.Text = msg;
        if (visual == null) return;
        visual.SetActive(false);
        visual.SetActive(true);
    }
}
