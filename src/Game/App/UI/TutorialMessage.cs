/*
 * Passes the coach's text to the panel's label; Tutorial shows and hides the panel itself.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI;

/// <summary>The coach's message panel.</summary>
public class TutorialMessage : Component
{
    public Label? message;

    public void SetMessage(string text)
    {
        if (message != null) message.Text = text;
    }
}
