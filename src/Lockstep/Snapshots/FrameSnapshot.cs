/*
 * Packs a frame into gzip-compressed bytes and unpacks it under checks. Serialize builds the body
 * first, because the header in front of it carries the body's hash. Restore unpacks under a size
 * limit, reads the fields in the order Serialize wrote them into a scratch frame, checks that
 * frame, and only then copies it over the target. A change to the field order in one method needs
 * the same change in the other, along with the header size and the version.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Snapshots;

/// <summary>
/// A frame saved as bytes: the serialisation mode, the frame number, the checksum, a digest of all
/// that follows, the players' data messages, the frame block (entities, components, globals) and the
/// dynamic assets (none yet), compressed. Restoring recomputes the checksum and the digest and refuses
/// a snapshot that does not match either; the target frame is only written once everything has checked out.
/// </summary>
public static class FrameSnapshot
{
    /// <summary>The frame block as it lies in memory; the only mode so far.</summary>
    public const byte BlitMode = 1;

    private const uint Magic = 0x4E534C51; // "QLSN"
    /// <summary>
    /// Restore accepts exactly this number, so raising it turns away every snapshot written before.
    /// </summary>
    private const byte Version = 2;
    /// <summary>
    /// Restore rejects a longer message, and the value also feeds its limit on the unpacked size.
    /// </summary>
    private const int MaxMessageBytes = 8192 + 4;
    private const int DigestBytes = 32;

    /// <summary>Magic, version, mode, layout signature, frame number, checksum and the digest of everything after it.</summary>
    private const int HeaderBytes = 4 + 1 + 1 + 8 + 4 + 8 + DigestBytes;

    /// <summary>The snapshot of a frame a view holds (an instant-replay snapshot, say).</summary>
    public static byte[] Serialize(FrameView frame) => Serialize(frame.Frame);

    public static byte[] Serialize(Frame frame)
    {
        var layout = frame.Layout;
        var body = BitStream.Writing(layout.BlockSize + 256);
        var players = frame.PlayerData;
        // The count goes ahead of the records, so the slots are walked once to count and once to
        // write.
        var count = 0;
        for (var p = 0; p < players.Count; p++)
        {
            if (players.Has(p)) count++;
        }

        body.WriteInt(count);
        for (var p = 0; p < players.Count; p++)
        {
            if (!players.Has(p)) continue;
            body.WriteInt(p);
            body.WriteInt(players.GetActor(p));
            body.WriteBytes(players.GetMessage(p).ToArray());
        }

        body.WriteInt(layout.BlockSize);
        body.WriteRawBytes(frame.Block);
        // The number of dynamic assets; Restore refuses anything but zero.
        body.WriteInt(0);

        var s = BitStream.Writing(HeaderBytes + body.ByteLength + 8);
        s.WriteUInt(Magic);
        s.WriteByte(Version);
        s.WriteByte(BlitMode);
        s.WriteULong(layout.Signature);
        s.WriteInt(frame.Number);
        s.WriteULong(frame.CalculateChecksum());
        // The hash covers the body only. Restore hashes from byte 58 on (4 + 1 + 1 + 8 + 4 + 8 +
        // 32), so a new header field must be added to HeaderBytes too.
        s.WriteRawBytes(SHA256.HashData(body.WrittenSpan));
        s.WriteRawBytes(body.WrittenSpan);
        using var output = new MemoryStream();
        // The gzip stream has to be disposed before ToArray, because closing it writes the last
        // compressed data and the trailer; leaveOpen keeps the output stream usable after that.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(s.WrittenSpan);
        return output.ToArray();
    }

    /// <summary>Restores <paramref name="data"/> into <paramref name="target"/>; throws <see cref="SnapshotException"/> and leaves the target as it was on any fault.</summary>
    public static void Restore(byte[] data, Frame target)
    {
        ArgumentNullException.ThrowIfNull(data);
        var layout = target.Layout;
        // The largest size a snapshot of this layout may unpack to: header, block, an allowance
        // for the counts, and a full message with its fields for each slot. With two slots the
        // messages take up to 2 * (8196 + 16) = 16424 bytes.
        var limit = HeaderBytes + layout.BlockSize + 64 + layout.InputSlots * (MaxMessageBytes + 16);
        var raw = Decompress(data, limit);
        // Everything is read into this frame, so a failure at any check below leaves the target
        // untouched.
        var scratch = new Frame(target.Model);
        int number;
        ulong checksum;
        var digest = new byte[DigestBytes];
        try
        {
            var s = BitStream.Reading(raw);
            if (s.ReadUInt() != Magic) throw new SnapshotException("FrameSnapshot.Restore: not a frame snapshot");
            var version = s.ReadByte();
            if (version != Version) throw new SnapshotException($"FrameSnapshot.Restore: version {version}, expected {Version}");
            var mode = s.ReadByte();
            if (mode != BlitMode) throw new SnapshotException($"FrameSnapshot.Restore: unknown serialisation mode {mode}");
            var signature = s.ReadULong();
            // The block is raw memory and has meaning only under the same layout, so this is
            // settled before any of it is read.
            if (signature != layout.Signature)
                throw new SnapshotException($"FrameSnapshot.Restore: the snapshot's frame layout {signature:X16} is not this simulation's {layout.Signature:X16}");
            number = s.ReadInt();
            checksum = s.ReadULong();
            s.ReadRawBytes(digest);
            var count = s.ReadInt();
            if (count < 0 || count > layout.InputSlots)
                throw new SnapshotException($"FrameSnapshot.Restore: {count} player records, at most {layout.InputSlots}");
            var parser = target.Model.PlayerDataParser;
            for (var i = 0; i < count; i++)
            {
                var player = s.ReadInt();
                // The unsigned comparison catches negative indices as well: -1 becomes 4294967295,
                // which is beyond any slot count.
                if ((uint)player >= (uint)layout.InputSlots)
                    throw new SnapshotException($"FrameSnapshot.Restore: player index {player} outside 0..{layout.InputSlots - 1}");
                var actor = s.ReadInt();
                var message = s.ReadBytes();
                // The lower bound matches TickSimulator, which takes the actor number from a
                // message's last four bytes. A null message is reported as -1 bytes.
                if (message == null || message.Length < 4 || message.Length > MaxMessageBytes)
                    throw new SnapshotException($"FrameSnapshot.Restore: player {player}'s message has {message?.Length ?? -1} bytes");
                // Tested inside the loop, so a snapshot without player records restores even when
                // the model has no parser.
                if (parser == null)
                    throw new SnapshotException("FrameSnapshot.Restore: the simulation has no player-data parser for the stored records");
                object record;
                try
                {
                    record = parser(message);
                }
                catch (Exception e)
                {
                    // The parser may throw any type of exception; wrapping it lets callers handle
                    // a SnapshotException alone.
                    throw new SnapshotException($"FrameSnapshot.Restore: player {player}'s record cannot be read: {e.Message}", e);
                }

                scratch.PlayerData.Store(player, actor, message, record);
            }

            var blockSize = s.ReadInt();
            if (blockSize != layout.BlockSize)
                throw new SnapshotException($"FrameSnapshot.Restore: a frame block of {blockSize} bytes, expected {layout.BlockSize}");
            s.ReadRawBytes(scratch.Block);
            var assets = s.ReadInt();
            if (assets != 0)
                throw new SnapshotException($"FrameSnapshot.Restore: {assets} dynamic assets, none are supported");
        }
        catch (BitStreamException e)
        {
            throw new SnapshotException($"FrameSnapshot.Restore: the snapshot is truncated or malformed: {e.Message}", e);
        }

        // Runs ahead of the checksum, which is then computed only over a frame whose structure
        // passed.
        var problem = scratch.FindStructuralProblem();
        if (problem != null) throw new SnapshotException($"FrameSnapshot.Restore: the frame is damaged: {problem}");
        // The scratch frame's number came in with the block, so this compares the block with the
        // header, which the digest does not cover.
        if (scratch.Number != number)
            throw new SnapshotException($"FrameSnapshot.Restore: frame number {scratch.Number} in the block, {number} in the header");
        var actual = scratch.CalculateChecksum();
        if (actual != checksum)
            throw new SnapshotException($"FrameSnapshot.Restore: checksum {actual:X16} of frame {number} differs from the stored {checksum:X16}");

        // The checksum covers the globals and live entities only; the digest also covers the player records and free slots.
        if (!SHA256.HashData(raw.AsSpan(HeaderBytes)).AsSpan().SequenceEqual(digest))
            throw new SnapshotException($"FrameSnapshot.Restore: the snapshot of frame {number} does not match its digest: its player records or frame block were altered");

        // Copy the session context first so the copy below keeps it.
        scratch.RuntimeConfig = target.RuntimeConfig;
        scratch.SessionConfig = target.SessionConfig;
        scratch.Assets = target.Assets;
        scratch.Systems = target.Systems;
        scratch.Game = target.Game;
        // A restored frame counts as verified, whatever the flag was on the frame that was saved.
        scratch.IsVerified = true;
        // The only write to the target.
        target.CopyFrom(scratch);
    }

    private static byte[] Decompress(byte[] data, int limit)
    {
        try
        {
            using var input = new MemoryStream(data, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before the write, so the output never grows past the limit and a small
                // input that expands enormously is stopped early.
                if (output.Length + n > limit)
                    throw new SnapshotException($"FrameSnapshot.Restore: the snapshot unpacks to more than {limit} bytes");
                output.Write(buffer, 0, n);
            }

            return output.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new SnapshotException($"FrameSnapshot.Restore: the compressed data is damaged: {e.Message}", e);
        }
        catch (EndOfStreamException e)
        {
            throw new SnapshotException($"FrameSnapshot.Restore: the compressed data is truncated: {e.Message}", e);
        }
    }
}
