namespace Quillon.Game.Match.Results;

public sealed partial class MatchHistory
{
    /// <summary>
    /// One remembered match, stored as JSON with these field names as keys in this order. A new record has no lists,
    /// numbers 0, flags false, no texts and the earliest date.
    /// </summary>
    public sealed class Match
    {
        /// <summary>The local player and the teammates, in the order of the live figure list.</summary>
        public List<Player>? team;

        /// <summary>The other side, in the order of the live figure list.</summary>
        public List<Player>? opp;

        /// <summary>Points scored by each side's figures (not the score the HUD showed).</summary>
        public int teamScore;

        public int oppScore;

        /// <summary>The most valuable player's name; none when nobody qualified.</summary>
        public string? mvp;

        /// <summary>Whether the most valuable player is on the local side.</summary>
        public bool mvpTeam;

        /// <summary>Trophies booked: the win stake, the (zero or negative) loss stake, else 0.</summary>
        public int troph;

        /// <summary>The difficult-opponent bonus.</summary>
        public int trophBonus;

        /// <summary>Tournament points of a tournament match, 0 outside tournaments.</summary>
        public int tp;

        /// <summary>The match reached its end and was finalised; false means it was left.</summary>
        public bool comp;

        /// <summary>The record was started with the match's players; only such records enter the history.</summary>
        public bool init;

        public bool tourney;

        public bool custom;

        /// <summary>The backend's time when the match ended; for a match left unfinished, when its record was started.</summary>
        public DateTime time = DateTime.MinValue;

        /// <summary>The stored replay's folder relative to the data folder ("replays/trophy/NAME"); none when none was saved.</summary>
        public string? replayDir;

        /// <summary>The multiplayer version at finalisation, 0 for an unfinished match.</summary>
        public int ver;
    }
}
