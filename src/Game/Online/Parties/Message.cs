using System.Collections;
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Online.Parties;

/// <summary>One line of the team chat: a bubble with the writer's name, on the right in the player's own colours for his lines, on the left for the others'.</summary>
public class Message : Component
{
    public const float WideInset = 80f;
    public const float NarrowInset = 20f;

    /// <summary>Room above the text for the name and around the bubble, reference units.</summary>
    public const float Padding = 34f;

    public Label? userText;
    public Label? messageText;
    public Image? messageBackground;
    public Image? arrow;

    public void SetText(TeamChat window, string text, string userName, int owner) => StartRoutine(Set(window, text, userName, owner));

    public IEnumerator Set(TeamChat window, string text, string userName, int owner)
    {
        yield return null;
        if (userText is not null)
        {
            userText.Text = userName;
        }

        var own = owner == 0;
        var background = own ? window.senderBg : window.receiverBg;
        if (messageBackground is not null)
        {
            messageBackground.Color = background;
            if (messageBackground.RectTransform is { } bubble)
            {
                bubble.Stretch(own ? WideInset : NarrowInset, 0f, own ? NarrowInset : WideInset, 0f);
            }
        }

        if (arrow is not null)
        {
            arrow.Color = background;
            if (arrow.RectTransform is { } tip)
            {
                tip.AnchorMin = tip.AnchorMax = new Vector2(own ? 1f : 0f, 0f);
                // A dot at the bubble's lower corner on the writer's side, half outside it.
                tip.AnchoredPosition = new Vector2(own ? -(NarrowInset - 9f) : NarrowInset - 9f, 9f);
            }
        }

        if (messageText is not null)
        {
            messageText.Text = text;
            messageText.Color = own ? window.senderText : window.receiverText;
            if (userText is not null)
            {
                userText.Color = messageText.Color;
            }
        }

        yield return null;
        if (messageText is not null && SceneObject.RectTransform is { } element)
        {
            var lines = Math.Max(1, messageText.Layout().Lines.Count);
            var height = lines * messageText.FittedFontSize * 1.25f + Padding + (userText?.FittedFontSize ?? 0f) * 1.25f;
            element.SizeDelta = new Vector2(element.SizeDelta.X, height);
            if (SceneObject.GetComponent<LayoutElement>() is { } item)
            {
                item.PreferredHeight = height;
            }
        }
    }
}
