namespace Quillon.Lockstep.Inputs;

/// <summary>What the session knows about one player's input of one tick.</summary>
[Flags]
public enum InputFlags : byte
{
    None = 0,

    /// <summary>The input may be repeated to predict the player's next ticks.</summary>
    Repeatable = 1,

    /// <summary>The tick carries a command from this player.</summary>
    Command = 2,

    /// <summary>The player sent nothing for this tick; the slot holds an empty input.</summary>
    Absent = 4,
}
