/*
 * Plays the select sound on a click, then passes its own emoteType to the tabs box, which switches
 * the panel.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Audio;

namespace Quillon.Game.Match.QuickChat;

/// <summary>One tab of the quick-chat panel.</summary>
public class EmoteTabButton : Component
{
    public EmoteTabsBox.EmoteType emoteType;
    public EmoteTabsBox? emoteTabsBox;

    public void OnClick()
    {
        Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);
        emoteTabsBox?.SelectTab(emoteType);
    }
}
