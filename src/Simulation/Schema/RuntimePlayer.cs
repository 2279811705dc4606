using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Serialization;

namespace Quillon.Simulation.Schema;

/// <summary>One participant's record: a human's own, sent as player data, or a bot's, from the start parameters.</summary>
public sealed class RuntimePlayer
{
    /// <summary>Largest byte form a record may have; the player-data path carries no more.</summary>
    public const int MaxByteSize = 8192;

    public AssetRefFigureSettings FigureSettings;
    public bool IsAI;
    public bool DumbBot;
    public bool AutoSkipReplay;
    public string? UserID;
    public string? PlayerName;
    public FP Stat_Attack;
    public FP Stat_Recovery;
    public int TrophyCount;
    public int UpgradeLevel;
    public int Skin;
    public List<string?>? Jubilations;
    public List<string?>? Logos;
    public int ChatTextColor;
    public int ChatBubbleColor;
    public int ChatBubbleShape;
    public int ChatBubbleFont;
    public string? PlayFabID;
    public bool IsSpectator;
    public ulong BackboneUserId;
    public byte BackboneTeamId;

    public void Serialize(BitStream stream)
    {
        SerializeUserData(stream);
    }

    // The wire order is not the declaration order: logos before jubilations, and the tournament ids
    // right after them. Every participant reads it this way, so it stays.
    public void SerializeUserData(BitStream stream)
    {
        stream.Serialize(ref FigureSettings);
        stream.Serialize(ref IsAI);
        stream.Serialize(ref DumbBot);
        stream.Serialize(ref AutoSkipReplay);
        stream.Serialize(ref UserID);
        stream.Serialize(ref PlayerName);
        stream.Serialize(ref Stat_Attack);
        stream.Serialize(ref Stat_Recovery);
        stream.Serialize(ref TrophyCount);
        stream.Serialize(ref UpgradeLevel);
        stream.Serialize(ref Skin);
        SerializeStrings(stream, ref Logos);
        SerializeStrings(stream, ref Jubilations);
        stream.Serialize(ref BackboneUserId);
        stream.Serialize(ref BackboneTeamId);
        stream.Serialize(ref ChatTextColor);
        stream.Serialize(ref ChatBubbleColor);
        stream.Serialize(ref ChatBubbleShape);
        stream.Serialize(ref ChatBubbleFont);
        stream.Serialize(ref PlayFabID);
        stream.Serialize(ref IsSpectator);
    }

    public static byte[] ToByteArray(RuntimePlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var stream = BitStream.Writing(MaxByteSize);
        player.Serialize(stream);
        return Bounded(stream, "RuntimePlayer.ToByteArray");
    }

    /// <summary>Reads a record; trailing bytes (the actor number of a player-data message) are left unread.</summary>
    public static RuntimePlayer FromByteArray(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var player = new RuntimePlayer();
        player.Serialize(BitStream.Reading(bytes));
        return player;
    }

    public string Dump() => string.Empty;

    internal static byte[] Bounded(BitStream stream, string operation)
    {
        if (stream.ByteLength > MaxByteSize)
        {
            throw new InvalidOperationException($"{operation}: the record takes {stream.ByteLength} bytes, more than the {MaxByteSize} a record may have");
        }

        return stream.ToArray();
    }

    private static void SerializeStrings(BitStream stream, ref List<string?>? values)
    {
        int count = values?.Count ?? 0;
        // Every entry carries at least its 32-bit length, which bounds a count read from a peer.
        stream.SerializeCount(ref count, 32);
        if (stream.IsWriting)
        {
            for (int i = 0; i < count; i++)
            {
                string? value = values![i];
                stream.Serialize(ref value);
            }

            return;
        }

        var list = new List<string?>(count);
        for (int i = 0; i < count; i++)
        {
            string? value = null;
            stream.Serialize(ref value);
            list.Add(value);
        }

        values = list;
    }
}
