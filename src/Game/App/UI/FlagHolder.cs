namespace Quillon.Game.App.UI;

/// <summary>The player's chosen country flag.</summary>
public class FlagHolder
{
    /// <summary>The stored choice; the picture itself is found by index and never stored.</summary>
    public sealed class FlagDetails
    {
        public int index;
        public string countryCode = string.Empty;
        public string icon = string.Empty;
    }
}
