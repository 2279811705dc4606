/*
 * Carries the match's start parameters to and from bytes through one shared routine:
 * SerializeUserData hands each field to the stream by ref, and the stream's mode decides whether
 * it is written or filled in. ToByteArray and FromByteArray wrap that routine with a writing and a
 * reading stream. The two list helpers branch on the mode, since reading has to build new lists.
 * Bot records are nested as byte arrays made by RuntimePlayer.
 */
using System.Text;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Serialization;
using Quillon.Lockstep.Sessions;

namespace Quillon.Simulation.Schema;

/// <summary>The start parameters every participant starts the same match from.</summary>
public sealed class RuntimeConfig : IRuntimeConfig
{
    public int Seed;
    public AssetRef Map;
    public AssetRef SimulationConfig;
    public AssetRef BallPrototype;
    public AssetRefGameSettings GameSettings;
    public AssetRefGameplaySettings GameplaySettings;
    public AssetRefFieldSettings FieldSettings;
    public AssetRefBallSettings BallSettings;
    public List<RuntimePlayer>? AIConfigs;
    public List<UserConfig>? UserConfigs;
    public bool DisableBots;

    int IRuntimeConfig.Seed => Seed;

    AssetRef IRuntimeConfig.Map => Map;

    AssetRef IRuntimeConfig.SimulationConfig => SimulationConfig;

    byte[] IRuntimeConfig.ToByteArray() => ToByteArray(this);

    public void Serialize(BitStream stream)
    {
        SerializeUserData(stream);
    }

    /// <summary>
    /// The order of these calls is the wire format; a field added, moved or dropped here changes it
    /// for writer and reader alike.
    /// </summary>
    public void SerializeUserData(BitStream stream)
    {
        stream.Serialize(ref Seed);
        stream.Serialize(ref Map);
        stream.Serialize(ref SimulationConfig);
        stream.Serialize(ref BallPrototype);
        stream.Serialize(ref GameSettings);
        stream.Serialize(ref GameplaySettings);
        stream.Serialize(ref FieldSettings);
        stream.Serialize(ref BallSettings);
        stream.Serialize(ref DisableBots);
        SerializeAIConfigs(stream);
        SerializeUserConfigs(stream);
    }

    public static byte[] ToByteArray(RuntimeConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var stream = BitStream.Writing(RuntimePlayer.MaxByteSize);
        config.Serialize(stream);
        // Bounded throws when the whole config, bot records included, takes more than
        // RuntimePlayer.MaxByteSize, the same 8192 bytes that limit a single record.
        return RuntimePlayer.Bounded(stream, "RuntimeConfig.ToByteArray");
    }

    public static RuntimeConfig FromByteArray(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var config = new RuntimeConfig();
        config.Serialize(BitStream.Reading(bytes));
        return config;
    }

    public string Dump()
    {
        var text = new StringBuilder();
        text.AppendLine();
        text.Append("Seed: ").Append(Seed).AppendLine();
        text.Append("Map.Guid: ").Append(Map.ToString()).AppendLine();
        text.Append("SimulationConfig.Guid: ").Append(SimulationConfig.ToString());
        return text.ToString();
    }

    private void SerializeAIConfigs(BitStream stream)
    {
        // A null list is written as count 0 and read back as an empty list, not null. When
        // reading, SerializeCount replaces this starting value.
        int count = AIConfigs?.Count ?? 0;
        // Each entry is a length-prefixed byte array: at least 32 bits.
        stream.SerializeCount(ref count, 32);
        if (stream.IsWriting)
        {
            for (int i = 0; i < count; i++)
            {
                // Each bot record is held to the size limit on its own here, then counts again
                // towards the config's limit; a null entry throws ArgumentNullException.
                byte[]? bytes = RuntimePlayer.ToByteArray(AIConfigs![i]);
                stream.Serialize(ref bytes);
            }

            return;
        }

        var list = new List<RuntimePlayer>(count);
        for (int i = 0; i < count; i++)
        {
            byte[]? bytes = null;
            stream.Serialize(ref bytes);
            // A null array cannot become a record, so reading stops here with the entry's index in
            // the message.
            if (bytes == null)
            {
                throw new BitStreamException($"RuntimeConfig.Serialize: AI config {i} of {count} has no bytes");
            }

            list.Add(RuntimePlayer.FromByteArray(bytes));
        }

        AIConfigs = list;
    }

    private void SerializeUserConfigs(BitStream stream)
    {
        int count = UserConfigs?.Count ?? 0;
        // Each row is two strings with 32-bit lengths.
        stream.SerializeCount(ref count, 64);
        if (stream.IsWriting)
        {
            for (int i = 0; i < count; i++)
            {
                // Rows go straight into the stream without a length prefix, so UserConfig's field
                // order is part of this format too.
                UserConfigs![i].Serialize(stream);
            }

            return;
        }

        var list = new List<UserConfig>(count);
        for (int i = 0; i < count; i++)
        {
            var row = new UserConfig();
            row.Serialize(stream);
            list.Add(row);
        }

        UserConfigs = list;
    }
}
