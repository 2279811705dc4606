/*
 * Hands a message to HoverMessage, translated first if localize is set, after removing the ones
 * still floating.
 */
using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Components;

/// <summary>Floats one message over the menu's centre, clearing any still floating.</summary>
public class MessageShower : Component
{
    public const string ReadyTerm = "Cannot do this when ready";

    public bool localize;

    public void ShowMessage(string text)
    {
        HoverMessage.DestroyHoverMessages();
        string shown = text;
        if (localize)
        {
            // A term with no translation, or an empty one, is shown as it was passed in.
            shown = Engine.Localization.TryTranslate(text, out string translated) && !string.IsNullOrEmpty(translated) ? translated : text;
        }

        HoverMessage.Float(shown);
    }
}
