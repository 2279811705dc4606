namespace Quillon.Engine.Core;

/// <summary>Feels nothing and remembers every kind asked for, in order, for tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticKind> _played = new();

    public IReadOnlyList<HapticKind> Played => _played;

    public void Play(HapticKind kind) => _played.Add(kind);

    public void Clear() => _played.Clear();
}
