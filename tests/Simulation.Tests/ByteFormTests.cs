/*
 * Guards the byte layouts that players, match configs and inputs are exchanged in. Records are
 * written, read back and written again, and the two byte arrays are compared, with a few fields
 * checked by value. Other cases walk the stream by hand or feed it damaged data to fix the field
 * order and the refusals. The input tests cover the one-byte direction code and the action bits.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Serialization;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests;

public class ByteFormTests
{
    /// <summary>
    /// Builds a fresh record on each call, with values likely to expose a lossy format: a negative
    /// fixed-point number, non-ASCII letters, an empty list beside a filled one, and the largest
    /// ulong.
    /// </summary>
    private static RuntimePlayer Full() => new()
    {
        FigureSettings = new AssetRefFigureSettings(new AssetRef(77)),
        IsAI = true,
        DumbBot = true,
        AutoSkipReplay = true,
        UserID = "user",
        PlayerName = "Ünïcode name",
        Stat_Attack = FP.FromRaw(-12345),
        Stat_Recovery = FP.FromInt(3),
        TrophyCount = 1500,
        UpgradeLevel = 7,
        Skin = 2,
        Logos = new List<string?> { "logo-1", "logo-2" },
        Jubilations = new List<string?>(),
        ChatTextColor = 1,
        ChatBubbleColor = 2,
        ChatBubbleShape = 3,
        ChatBubbleFont = 4,
        PlayFabID = "PF",
        IsSpectator = true,
        BackboneUserId = ulong.MaxValue,
        BackboneTeamId = 9,
    };

    [Fact]
    public void A_runtime_player_round_trips_with_logos_first_on_the_wire()
    {
        RuntimePlayer back = RuntimePlayer.FromByteArray(RuntimePlayer.ToByteArray(Full()));
        // Equal bytes would not reveal a field skipped by both writer and reader, which is why
        // selected values are checked below as well.
        Assert.Equal(RuntimePlayer.ToByteArray(Full()), RuntimePlayer.ToByteArray(back));
        Assert.Equal(new[] { "logo-1", "logo-2" }, back.Logos);
        Assert.Empty(back.Jubilations!);
        Assert.Equal(ulong.MaxValue, back.BackboneUserId);
        Assert.Equal("Ünïcode name", back.PlayerName);

        // The stream has no field names, so the eleven values ahead of the logos must be consumed
        // in exactly this order of types. A list is an int count followed by its items.
        var stream = BitStream.Reading(RuntimePlayer.ToByteArray(Full()));
        stream.ReadLong();
        stream.ReadBool();
        stream.ReadBool();
        stream.ReadBool();
        stream.ReadString();
        stream.ReadString();
        stream.ReadFP();
        stream.ReadFP();
        stream.ReadInt();
        stream.ReadInt();
        stream.ReadInt();
        Assert.Equal(2, stream.ReadInt());
        Assert.Equal("logo-1", stream.ReadString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_runtime_config_round_trips_with_empty_and_full_lists(bool full)
    {
        // A negative seed and the smallest long check that signs survive.
        var config = new RuntimeConfig { Seed = -5, Map = new AssetRef(1), DisableBots = true, BallSettings = new AssetRefBallSettings(new AssetRef(long.MinValue)) };
        if (full)
        {
            config.AIConfigs = new List<RuntimePlayer> { Full(), new() };
            // The null LeaderID takes the missing-string path through writer and reader.
            config.UserConfigs = new List<UserConfig> { new() { UserID = "a", LeaderID = "A" }, new() { UserID = "b", LeaderID = null } };
        }

        RuntimeConfig back = RuntimeConfig.FromByteArray(RuntimeConfig.ToByteArray(config));
        Assert.Equal(RuntimeConfig.ToByteArray(config), RuntimeConfig.ToByteArray(back));
        // Lists left unset must come back as empty lists, not null.
        Assert.Equal(full ? 2 : 0, back.AIConfigs!.Count);
        Assert.Equal(full ? 2 : 0, back.UserConfigs!.Count);
        Assert.Equal(-5, back.Seed);
        if (full)
        {
            // A player nested in a config must keep the same content as one sent alone.
            Assert.Equal(RuntimePlayer.ToByteArray(Full()), RuntimePlayer.ToByteArray(back.AIConfigs[0]));
            Assert.Equal("A", back.UserConfigs[0].LeaderID);
        }
    }

    [Fact]
    public void A_truncated_or_inflated_message_is_refused_without_allocating_by_its_counts()
    {
        byte[] bytes = RuntimePlayer.ToByteArray(Full());
        // Six bytes short, so the reader runs out before the record is complete.
        Assert.Throws<BitStreamException>(() => RuntimePlayer.FromByteArray(bytes[..(bytes.Length - 6)]));

        // A config whose AI count claims a billion entries.
        var stream = BitStream.Writing();
        // One int, seven longs and a bool fill the fields ahead of the AI count, so the billion
        // lands where that count is read.
        stream.WriteInt(1);
        for (int i = 0; i < 7; i++)
        {
            stream.WriteLong(0);
        }

        stream.WriteBool(false);
        stream.WriteInt(1_000_000_000);
        Assert.Throws<BitStreamException>(() => RuntimeConfig.FromByteArray(stream.ToArray()));
    }

    /// <summary>
    /// The name alone takes at least 9000 bytes. Refusal happens while writing, with
    /// InvalidOperationException, whereas bad incoming data raises BitStreamException.
    /// </summary>
    [Fact]
    public void A_record_larger_than_8192_bytes_is_refused_before_sending()
    {
        var big = new RuntimePlayer { PlayerName = new string('x', 9000) };
        var e = Assert.Throws<InvalidOperationException>(() => RuntimePlayer.ToByteArray(big));
        Assert.Contains("8192", e.Message);
    }

    /// <summary>
    /// Code 0 is reserved for no direction. Otherwise the code is the angle counter-clockwise from
    /// up, halved, rounded down, plus 1: left at 90° gives 45 + 1 = 46.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 65536, 1)]
    [InlineData(-65536, 0, 46)]
    [InlineData(0, -65536, 90)]
    [InlineData(65536, 0, 135)]
    // Down and right sit a hair under 180° and 270° with the raw 180/π, so they land one code lower.
    public void Directions_encode_to_their_2_degree_code(long x, long y, byte code)
    {
        Assert.Equal(code, Input.Encode(new FPVector2(FP.FromRaw(x), FP.FromRaw(y))));
    }

    [Fact]
    public void Codes_decode_to_the_up_vector_turned_by_2286_raw_per_step()
    {
        Assert.Equal(FPVector2.Zero, Input.Decode(0));
        Assert.Equal(FPVector2.Up, Input.Decode(1));
        FPVector2 left = Input.Decode(46);
        // Code 46 is 45 steps from up, and 45 × 2286 = 102870 raw. That is slightly less than a
        // quarter turn, so a small positive y remains.
        Assert.Equal(FPVector2.Rotate(FPVector2.Up, FP.FromRaw(102870)), left);
        Assert.True(left.X < FP.FromRaw(-65000) && left.Y > FP.Zero);
    }

    [Fact]
    public void Input_bits_set_and_clear_without_touching_the_others()
    {
        // Starts with an unrelated bit set, so a setter that overwrote the whole byte would lose
        // it.
        var input = new Input { Action = (byte)EInputAction.FinishGame };
        input.Dash = true;
        input.Special = true;
        input.Dash = false;
        Assert.Equal((byte)(EInputAction.FinishGame | EInputAction.Special), input.Action);
        // Asking for the default value answers false even while other bits are set.
        Assert.False(input.IsDown(default));
    }
}
