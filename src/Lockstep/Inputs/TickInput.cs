using Quillon.Lockstep.Commands;

namespace Quillon.Lockstep.Inputs;

/// <summary>
/// Every player's input of one tick as the session applies it: the input record's bytes, the
/// flags, and at most one command or player-data message per player. Preallocated and reused.
/// </summary>
public sealed class TickInput
{
    public TickInput(int players, int inputSize)
    {
        Players = players;
        InputSize = inputSize;
        Data = new byte[players * inputSize];
        Flags = new InputFlags[players];
        Present = new bool[players];
        Commands = new DeterministicCommand?[players];
        PlayerData = new byte[]?[players];
    }

    public int Tick { get; set; }

    public int Players { get; }

    public int InputSize { get; }

    public byte[] Data { get; }

    public InputFlags[] Flags { get; }

    /// <summary>False when the tick carries nothing at all for the player (not even "absent").</summary>
    public bool[] Present { get; }

    public DeterministicCommand?[] Commands { get; }

    public byte[]?[] PlayerData { get; }

    public Span<byte> InputOf(int player) => Data.AsSpan(player * InputSize, InputSize);

    public void Clear()
    {
        Tick = 0;
        Array.Clear(Data);
        Array.Clear(Flags);
        Array.Clear(Present);
        Array.Clear(Commands);
        Array.Clear(PlayerData);
    }

    /// <summary>Marks the player absent: an empty input, no command.</summary>
    public void SetAbsent(int player)
    {
        InputOf(player).Clear();
        Flags[player] = InputFlags.Absent;
        Present[player] = true;
        Commands[player] = null;
        PlayerData[player] = null;
    }

    public void CopyPlayerFrom(TickInput other, int player)
    {
        other.InputOf(player).CopyTo(InputOf(player));
        Flags[player] = other.Flags[player];
        Present[player] = other.Present[player];
        Commands[player] = other.Commands[player];
        PlayerData[player] = other.PlayerData[player];
    }

    public void CopyFrom(TickInput other)
    {
        Tick = other.Tick;
        for (var p = 0; p < Players; p++)
            CopyPlayerFrom(other, p);
    }

    /// <summary>Whether the player's part equals: the prediction held when this is true.</summary>
    public bool SamePlayerInput(TickInput other, int player) =>
        InputOf(player).SequenceEqual(other.InputOf(player))
        && Flags[player] == other.Flags[player]
        && Present[player] == other.Present[player]
        && ReferenceEquals(Commands[player], other.Commands[player])
        && ReferenceEquals(PlayerData[player], other.PlayerData[player]);
}
