using Quillon.Game.Progression;

namespace Quillon.Game.Match.Results;

public sealed partial class MatchHistory
{
    /// <summary>One player of a remembered match, stored as "n", "id" and "c".</summary>
    public sealed class Player
    {
        /// <summary>Display name; may hold the colour codes of display names.</summary>
        public string? n;

        /// <summary>Backend player id.</summary>
        public string? id;

        /// <summary>Champion, stored as its number.</summary>
        public ChampionInfo.Character c;
    }
}
