/*
 * Checks generated tone clips and the wave file reader and writer without any audio device. A tone
 * is made at a low sample rate, then measured directly or sent through WaveFile.Write and
 * WaveFile.Read.
 */
using Quillon.Engine.Audio;

namespace Quillon.Engine.Tests.Audio;

public sealed class AudioClipsTests
{
    [Fact]
    public void ToneClipsHaveTheirLengthAndFadeAtBothEnds()
    {
        var clip = AudioClips.Tone("beep", 1000f, 0.5f, ToneWaveform.Square, amplitude: 0.8f, sampleRate: 8000);

        // 0.5 seconds at 8000 samples a second make 4000 samples.
        Assert.Equal(4000, clip.Samples!.Length);
        Assert.Equal(0.5f, clip.LengthSeconds);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0f, clip.Samples[^1]);
        // The fades may only touch the ends: in between, the square wave has to reach its full
        // amplitude, here to three decimals.
        Assert.Equal(0.8f, clip.Samples.Max(), 3);
    }

    [Fact]
    public void WaveFilesRoundTripThroughTheReader()
    {
        var clip = AudioClips.Tone("beep", 440f, 0.1f, sampleRate: 8000);

        var (samples, rate) = WaveFile.Read(WaveFile.Write(clip.Samples!, clip.SampleRate));

        Assert.Equal(8000, rate);
        Assert.Equal(clip.Samples!.Length, samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.InRange(samples[i] - clip.Samples[i], -1e-4f, 1e-4f);
        }
    }

    /// <summary>
    /// The first case is too short for any header; the second has the RIFF and WAVE marks but no
    /// chunks after them.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void ABrokenWaveFileIsAFormatError(byte[] data) =>
        Assert.Throws<FormatException>(() => WaveFile.Read(data, "broken.wav"));
}
