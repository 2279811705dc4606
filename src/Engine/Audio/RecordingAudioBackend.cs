/*
 * Implements IAudioBackend without sound: Play appends a PlayedSound to the log and files the same
 * object under a new voice number. Later Stop and SetVolume calls write into that shared record,
 * so the log shows them too. Unknown voices are ignored, and time comes only from the clock passed
 * in.
 */
namespace Quillon.Engine.Audio;

/// <summary>
/// A back end for tests: plays nothing and remembers what was played, at what volume and when.
/// A clip that does not loop counts as playing until its length has passed on the given clock.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;
    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<int, (PlayedSound Sound, AudioClip Clip, bool Paused)> _voices = new();
    private int _nextVoice;

    public RecordingAudioBackend(Func<double> now)
    {
        _now = now;
    }

    public bool IsReady => true;

    public float MasterVolume { get; private set; } = 1f;

    public IReadOnlyList<PlayedSound> Played => _played;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Numbers count up from 0, clear of the negative handles that name no voice.
        var voice = _nextVoice++;
        var sound = new PlayedSound(voice, clip.Name, volume, loop, _now(), MasterVolume);
        _played.Add(sound);
        _voices[voice] = (sound, clip, false);
        return voice;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var entry))
        {
            entry.Sound.StoppedAt = _now();
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var entry))
        {
            _voices[voice] = entry with { Paused = true };
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var entry))
        {
            _voices[voice] = entry with { Paused = false };
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var entry))
        {
            entry.Sound.CurrentVolume = volume;
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var entry) || entry.Paused)
        {
            return false;
        }

        // A clip with length 0, meaning not yet known, counts as playing until stopped. A 0.5 s
        // clip started at 2.0 plays while the clock is below 2.5, and pausing does not move that
        // end.
        return entry.Sound.Loop || entry.Clip.LengthSeconds <= 0f || _now() < entry.Sound.Time + entry.Clip.LengthSeconds;
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update()
    {
    }

    /// <summary>
    /// Only the log is emptied: voices keep their handles, and numbering carries on.
    /// </summary>
    public void Clear() => _played.Clear();
}
