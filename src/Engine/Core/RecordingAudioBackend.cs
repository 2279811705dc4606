/*
 * Turns each play call into a PlayedSound stamped by the supplied time function, and hands back
 * voices that only simulate playing. A voice reads the same function, so it ends as that time
 * advances, without needing Update. The lock guards the list, and Played returns a copy that later
 * calls don't change.
 */
namespace Quillon.Engine.Core;

/// <summary>Plays nothing and remembers everything that was played, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly object _gate = new();
    private readonly List<PlayedSound> _played = new();
    private readonly Func<(double Time, int Frame)> _now;

    public RecordingAudioBackend(Func<(double Time, int Frame)>? now = null)
    {
        // Time then stands at 0, so a voice with a length above zero plays until stopped.
        _now = now ?? (() => (0, 0));
    }

    public bool IsAvailable => false;

    public float ListenerVolume { get; set; } = 1f;

    public IReadOnlyList<PlayedSound> Played
    {
        get { lock (_gate) return _played.ToArray(); }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Record(clip, volume, true, false);
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Record(clip, volume, false, loop);
        // An infinite length means only Stop ends a loop. A 2 s clip started once at time 5 ends
        // at 7 and no longer counts as playing at exactly 7.
        return new RecordedVoice(volume, loop ? double.PositiveInfinity : clip.LengthSeconds, () => _now().Time);
    }

    public void Update()
    {
    }

    public void Clear()
    {
        lock (_gate) _played.Clear();
    }

    private void Record(AudioClip clip, float volume, bool oneShot, bool loop)
    {
        // Read before taking the lock, so the supplied function doesn't run while it is held.
        var (time, frame) = _now();
        lock (_gate) _played.Add(new PlayedSound(clip.Name, volume, oneShot, loop, time, frame));
    }

    private sealed class RecordedVoice : IAudioVoice
    {
        private readonly double _endTime;
        private readonly Func<double> _time;
        private bool _stopped;

        public RecordedVoice(float volume, double length, Func<double> time)
        {
            Volume = volume;
            _time = time;
            _endTime = time() + length;
        }

        public bool IsPlaying => !_stopped && _time() < _endTime;

        public float Volume { get; set; }

        public void Stop() => _stopped = true;
    }
}
