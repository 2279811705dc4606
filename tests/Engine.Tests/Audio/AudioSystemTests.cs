/*
 * Checks AudioSystem and the sources it creates, without an engine or scene objects. A recording
 * backend takes its time from a field that the tests set by hand, so start times, stop times and
 * the end of a clip can be checked exactly and without waiting. One test uses the null backend
 * instead, to cover a machine without sound. The last tests cover tone clips and wave files, which
 * need no backend.
 */
using Quillon.Engine.Audio;

namespace Quillon.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// The time in seconds that the recording backend sees. The callbacks read the field on each
    /// call, so a new value takes effect at once; xUnit makes a new instance for each test, so it
    /// starts at 0.
    /// </summary>
    private double _now;

    [Fact]
    public void OneShotsAndMusicAreRecordedWithVolumeAndTime()
    {
        var backend = new RecordingAudioBackend(() => _now);
        var audio = new AudioSystem(backend);
        var music = audio.CreateSource("GameMusic");
        var select = AudioClip.Tone("select", 880f, 0.1f);
        var menu = AudioClip.Tone("menuMusic", 220f, 2f);

        // Time has to be set before the calls it should stamp: both sounds start at 1.5, and the
        // stop below falls at 3.
        _now = 1.5;
        audio.PlayOneShot(select, 0.3f);
        music.Clip = menu;
        music.Volume = 0.15f;
        music.Loop = true;
        music.Play();
        _now = 3;
        music.Stop();

        Assert.Equal(2, backend.Played.Count);
        // This one-shot is played on the system, not on a source, so its volume is recorded as
        // given, untouched by the music's 0.15.
        Assert.Equal(("select", 0.3f, 1.5, false), (backend.Played[0].ClipName, backend.Played[0].Volume, backend.Played[0].Time, backend.Played[0].Loop));
        Assert.Equal(("menuMusic", 0.15f, true), (backend.Played[1].ClipName, backend.Played[1].Volume, backend.Played[1].Loop));
        // Stopping completes the existing record rather than adding a new one, so the count above
        // stays at 2.
        Assert.Equal(3, backend.Played[1].StoppedAt);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void AOneShotPlaysUntilItsLengthAndVolumeChangesReachTheVoice()
    {
        var backend = new RecordingAudioBackend(() => _now);
        var audio = new AudioSystem(backend);
        var crowd = audio.CreateSource();
        crowd.Clip = AudioClip.Tone("crowd", 300f, 1f);
        crowd.Play();

        _now = 0.5;
        // The clip lasts 1 second, started at 0 and does not loop: it still plays at 0.5 and is
        // over at 1.01, though nobody called Stop.
        Assert.True(crowd.IsPlaying);
        crowd.Volume = 0.25f;
        _now = 1.01;
        Assert.False(crowd.IsPlaying);
        // CurrentVolume follows changes made while the sound plays, so it shows the 0.25 set
        // halfway through.
        Assert.Equal(0.25f, backend.Played[0].CurrentVolume);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumesAreClamped(float asked, float expected)
    {
        var backend = new RecordingAudioBackend(() => _now);
        var audio = new AudioSystem(backend);

        audio.PlayOneShot(AudioClip.Tone("pop", 440f, 0.05f), asked);
        // The master volume is clamped by the same rule as a single sound, with NaN again becoming
        // 0.
        audio.ListenerVolume = asked;

        Assert.Equal(expected, backend.Played[0].Volume);
        Assert.Equal(expected, backend.MasterVolume);
    }

    [Fact]
    public void WithoutADeviceEverythingIsSilentAndNothingFails()
    {
        var audio = new AudioSystem(new NullAudioBackend());
        var source = audio.CreateSource();
        source.Clip = AudioClip.Tone("x", 440f, 0.05f);

        // The three calls cover each way to start a sound; without a device they have to return
        // normally.
        source.Play();
        source.PlayOneShot(source.Clip);
        audio.PlayOneShot(source.Clip);

        Assert.False(audio.IsReady);
        // Even right after Play with a clip set, a source without a device does not claim to be
        // playing.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ToneClipsHaveTheirLengthAndFadeAtBothEnds()
    {
        var clip = AudioClip.Tone("beep", 1000f, 0.5f, ToneWaveform.Square, amplitude: 0.8f, sampleRate: 8000);

        Assert.Equal(4000, clip.Samples!.Length);
        Assert.Equal(0.5f, clip.LengthSeconds);
        Assert.Equal(0f, clip.Samples[0]);
        // Both ends are exactly zero, so a clip starts and stops without a click.
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.Equal(0.8f, clip.Samples.Max(), 3);
    }

    [Fact]
    public void WaveFilesRoundTripThroughTheReader()
    {
        var clip = AudioClip.Tone("beep", 440f, 0.1f, sampleRate: 8000);

        var (samples, rate) = WaveFile.Read(WaveFile.Write(clip.Samples!, clip.SampleRate));

        Assert.Equal(8000, rate);
        Assert.Equal(clip.Samples!.Length, samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            // Samples may shift a little when written to the file's number format, so they are
            // compared within 0.0001 rather than exactly.
            Assert.InRange(samples[i] - clip.Samples[i], -1e-4f, 1e-4f);
        }
    }

    /// <summary>
    /// Both truncated inputs have to surface as FormatException, not as an index or end-of-stream
    /// error.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void ABrokenWaveFileIsAFormatError(byte[] data) =>
        Assert.Throws<FormatException>(() => WaveFile.Read(data, "broken.wav"));
}
