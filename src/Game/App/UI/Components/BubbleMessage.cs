using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

/// <summary>A speech bubble beside an icon; at most one is open.</summary>
public class BubbleMessage : Component
{
    public const string Tag = "BubbleMessage";

    public Label? text;

    public void SetText(string message)
    {
        if (text is not null)
        {
            text.Text = message ?? string.Empty;
        }
    }
}
