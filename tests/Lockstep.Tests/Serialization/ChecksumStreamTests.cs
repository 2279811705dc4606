/*
 * Checks how ChecksumStream folds simulation values into one 64-bit frame checksum. Sum is the
 * shared path: it seeds a new stream with a frame number, lets a lambda write to it and reads
 * Checksum, so sums can be compared without shared state. The tests compare such sums with a fixed
 * number, with each other where the input differs, and with the sums of the parts a composite
 * value is made of.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Tests.Serialization;

public class ChecksumStreamTests
{
    private struct Pair : IChecksumSerializable
    {
        public int A;
        public FP B;

        public readonly void WriteChecksum(ChecksumStream stream)
        {
            stream.Write(A);
            stream.Write(B);
        }
    }

    private static ulong Sum(ulong frame, Action<ChecksumStream> feed)
    {
        var stream = new ChecksumStream(frame);
        feed(stream);
        return stream.Checksum;
    }

    [Fact]
    public void A_known_input_has_a_pinned_checksum()
    {
        var sum = Sum(42, s =>
        {
            s.Write(7);
            s.Write(FP.Pi);
            s.Write(true);
            s.Write("hello frame"u8);
        });
        // The literal ties the result to this seed, these writes and their order. A change to the
        // mixing or to the raw value of FP.Pi shows here even when two runs still agree with each
        // other.
        Assert.Equal(12017717914312082291UL, sum);
    }

    [Fact]
    public void Same_input_same_checksum_and_reset_starts_over()
    {
        var stream = new ChecksumStream(9);
        stream.Write(1L);
        stream.Write(new FPVector2(1, 2));
        var first = stream.Checksum;
        Assert.Equal(first, stream.Checksum);
        stream.Reset(9);
        stream.Write(1L);
        stream.Write(new FPVector2(1, 2));
        Assert.Equal(first, stream.Checksum);
    }

    public static TheoryData<string, ulong> Variants()
    {
        var data = new TheoryData<string, ulong>
        {
            { "base", Sum(1, s => { s.Write(1); s.Write(2); }) },
            { "other frame", Sum(2, s => { s.Write(1); s.Write(2); }) },
            { "swapped", Sum(1, s => { s.Write(2); s.Write(1); }) },
            { "one bit", Sum(1, s => { s.Write(1); s.Write(3); }) },
            { "extra zero", Sum(1, s => { s.Write(1); s.Write(2); s.Write(0); }) },
            { "nothing", Sum(1, _ => { }) },
            { "empty block", Sum(1, s => s.Write(ReadOnlySpan<byte>.Empty)) },
            { "block 1", Sum(1, s => s.Write(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })) },
            { "block 2", Sum(1, s => s.Write(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 10 })) },
            { "split block", Sum(1, s => { s.Write(new byte[] { 1, 2, 3, 4 }); s.Write(new byte[] { 5, 6, 7, 8, 9 }); }) },
        };
        return data;
    }

    [Fact]
    public void Any_change_of_value_order_seed_or_split_changes_the_checksum()
    {
        // One collision among the ten rows makes the distinct count smaller than the list. The
        // rows include near misses such as an empty block against no write, and nine bytes in one
        // write against four and then five.
        var sums = Variants().Select(row => (ulong)row[1]).ToList();
        Assert.Equal(sums.Count, sums.Distinct().Count());
    }

    [Fact]
    public void Records_structs_and_bit_streams_feed_the_same_way_as_their_parts()
    {
        var pair = new Pair { A = 5, B = FP.Half };
        var viaRecord = Sum(3, s => s.Write(ref pair));
        var viaParts = Sum(3, s => { s.Write(5); s.Write(FP.Half); });
        Assert.Equal(viaParts, viaRecord);

        var bits = new BitStream();
        bits.WriteInt(5);
        bits.WriteFP(FP.Half);
        var viaStream = Sum(3, s => s.Write(bits));
        var viaBytes = Sum(3, s => s.Write(bits.ToArray()));
        Assert.Equal(viaBytes, viaStream);

        var vector = new FPVector2(3, 4);
        // Each component takes eight bytes, lowest first, with 16 fraction bits: 3 is 3 * 65536 =
        // 0x30000, so its third byte is 3.
        Assert.Equal(Sum(3, s => s.WriteStruct(in vector)), Sum(3, s => s.Write(new byte[] { 0, 0, 3, 0, 0, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0 })));
    }
}
