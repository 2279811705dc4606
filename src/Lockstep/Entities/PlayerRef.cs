using System.Runtime.InteropServices;

namespace Quillon.Lockstep.Entities;

/// <summary>
/// A player slot stored as its index plus one, so that a zero-filled record means "no player".
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public readonly struct PlayerRef : IEquatable<PlayerRef>
{
    public static readonly PlayerRef None = default;

    /// <summary>The stored value: player index + 1, or 0 for none.</summary>
    public readonly int Value;

    private PlayerRef(int value) => Value = value;

    public static PlayerRef FromIndex(int playerIndex)
    {
        if (playerIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(playerIndex), playerIndex, "PlayerRef.FromIndex: a player index is never negative");
        return new PlayerRef(playerIndex + 1);
    }

    public static PlayerRef FromValue(int value) => new(value);

    public bool IsValid => Value > 0;

    /// <summary>The player index, or −1 for none.</summary>
    public int Index => Value - 1;

    public bool Equals(PlayerRef other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is PlayerRef other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(PlayerRef a, PlayerRef b) => a.Value == b.Value;

    public static bool operator !=(PlayerRef a, PlayerRef b) => a.Value != b.Value;

    public static implicit operator int(PlayerRef player) => player.Value;

    public override string ToString() => Value == 0 ? "Player(None)" : $"Player({Value - 1})";
}
