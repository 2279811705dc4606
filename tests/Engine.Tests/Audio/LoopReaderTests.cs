/*
 * Checks that LoopReader fills buffers from a clip that repeats without a gap, whatever the ratio
 * of buffer to clip.
 */
using Quillon.Engine.Audio;

namespace Quillon.Engine.Tests.Audio;

public sealed class LoopReaderTests
{
    /// <summary>
    /// With 3 samples and a buffer of 8, one read has to wrap twice: 3 + 3 + 2.
    /// </summary>
    [Theory]
    [InlineData(10, 4)]
    [InlineData(10, 10)]
    [InlineData(3, 8)]
    [InlineData(7, 1)]
    public void Chunks_read_one_after_another_are_the_clip_repeated_without_a_gap(int length, int chunk)
    {
        var clip = Enumerable.Range(0, length).Select(i => (float)i).ToArray();
        var reader = new LoopReader(clip);
        var read = new List<float>();
        var buffer = new float[chunk];
        for (var i = 0; i < 5; i++)
        {
            reader.Read(buffer);
            read.AddRange(buffer);
        }

        Assert.Equal(Enumerable.Range(0, 5 * chunk).Select(i => (float)(i % length)), read);
        // The position wraps to 0 at the clip's end: 5 reads of 4 from 10 samples end at 20 % 10 =
        // 0.
        Assert.Equal(5 * chunk % length, reader.Position);
    }
}
