using Quillon.Engine.Objects;

namespace Quillon.Game.Match.QuickChat;

/// <summary>The quick-chat panel's tabs: team phrases, taunts, jubilations and logos; a dim marker covers each tab not chosen.</summary>
public class EmoteTabsBox : Component
{
    public enum EmoteType
    {
        teamEmotes = 0,
        tauntEmotes = 1,
        jubilations = 2,
        logos = 3,
    }

    /// <summary>One marker per tab, by <see cref="EmoteType"/>, shown while that tab is not chosen.</summary>
    public List<SceneObject?> notSelectedBoxes = [];

    public ChatMessageButtons? chatMessageButtons;

    public void SelectTab(EmoteType type)
    {
        for (int i = 0; i < notSelectedBoxes.Count; i++)
        {
            if (notSelectedBoxes[i] is { } marker && marker.ActiveSelf != (i != (int)type)) marker.SetActive(i != (int)type);
        }

        chatMessageButtons?.SetEmoteType(type);
    }
}
