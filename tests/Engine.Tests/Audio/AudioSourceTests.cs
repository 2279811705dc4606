/*
 * Checks AudioSource components inside a real GameEngine whose audio goes to a recording backend
 * instead of a device. The constructor wires clock, engine and backend together anew for each
 * test. The tests then add sources to scene objects, play clips, and read the result from the
 * backend's list of played sounds or from the source itself.
 */
using Quillon.Engine.Audio;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly RecordingAudioBackend _backend;

    public AudioSourceTests()
    {
        _engine = new GameEngine(_clock);
        // The callback reads the engine's time and frame count when it is called, not now, so each
        // record can carry the moment it was made.
        _backend = new RecordingAudioBackend(() => (_engine.Time.UnscaledElapsed, _engine.Time.FrameCount));
        _engine.Audio = _backend;
    }

    [Fact]
    public void MusicAndOneShotsAreRecordedWithTheirVolumes()
    {
        var holder = SceneObject.Create("GameMusic", null, _engine);
        var music = holder.AddComponent<AudioSource>();
        var select = AudioClips.Tone("select", 880f, 0.1f);
        music.Clip = AudioClips.Tone("menuMusic", 220f, 2f);
        music.Volume = 0.15f;
        music.Loop = true;

        music.Play();
        music.PlayOneShot(select, 2f);

        Assert.Equal(2, _backend.Played.Count);
        Assert.Equal(("menuMusic", 0.15f, true, false), (_backend.Played[0].Clip, _backend.Played[0].Volume, _backend.Played[0].Loop, _backend.Played[0].OneShot));
        // A one-shot's volume is its scale times the source's volume: 2 × 0.15 = 0.3. The scale
        // itself may be above 1.
        Assert.Equal(("select", 0.3f, true), (_backend.Played[1].Clip, _backend.Played[1].Volume, _backend.Played[1].OneShot));
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void PlayingWithoutAClipPlaysNothing()
    {
        var source = SceneObject.Create("Silent", null, _engine).AddComponent<AudioSource>();

        source.Play();

        // Without a clip, Play must neither reach the backend nor leave the source marked as
        // playing.
        Assert.Empty(_backend.Played);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SwitchingTheObjectOffStopsTheClip()
    {
        var holder = SceneObject.Create("Crowd", null, _engine);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = AudioClips.Tone("crowd", 300f, 1f);
        // The clip loops, so it cannot end by itself; only switching the object off can explain
        // the stop.
        source.Loop = true;
        _engine.RunFrame();
        source.Play();

        holder.SetActive(false);

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// NaN needs its own handling, because Math.Clamp would hand it back unchanged; here it has to
    /// become silence.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumesAreClamped(float asked, float expected)
    {
        var source = SceneObject.Create("S", null, _engine).AddComponent<AudioSource>();

        source.Volume = asked;

        Assert.Equal(expected, source.Volume);
    }
}
