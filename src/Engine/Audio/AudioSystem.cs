namespace Quillon.Engine.Audio;

/// <summary>
/// The engine's audio: the listener volume and the sources that play clips through one back end.
/// The back end is chosen once at start (a device, or the silent one when none is ready).
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;
    private bool _paused;

    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Backend.SetMasterVolume(_listenerVolume);
    }

    public IAudioBackend Backend { get; }

    public bool IsReady => Backend.IsReady;

    /// <summary>The listener's volume from 0 to 1, over every source.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Backend.SetMasterVolume(_paused ? 0f : _listenerVolume);
        }
    }

    /// <summary>Silences everything while set, as when the app loses focus.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            Backend.SetMasterVolume(_paused ? 0f : _listenerVolume);
        }
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    public AudioSource CreateSource(string name = "AudioSource")
    {
        var source = new AudioSource(this, name);
        _sources.Add(source);
        return source;
    }

    public void RemoveSource(AudioSource source)
    {
        source.Stop();
        _sources.Remove(source);
    }

    /// <summary>Plays a clip once, overlapping anything already playing.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Backend.Play(clip, ClampVolume(volume), loop: false);
    }

    public void Update() => Backend.Update();

    internal static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
