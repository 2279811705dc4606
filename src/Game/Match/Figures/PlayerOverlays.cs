using Quillon.Engine.Objects;
using Quillon.Engine;

namespace Zozaz;

/// <summary>The parent of every figure's overlay; it remembers which party members' figures a bot now plays.</summary>
public sealed class PlayerOverlays : Component
{
    private static ref PlayerOverlays? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<PlayerOverlays?> _instanceRun = new();

    public static PlayerOverlays? Instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        private set => _instance = value;
    }

    public Dictionary<string, bool> bots { get; } = new();

    protected override void OnEnable()
    {
        Instance = this;
        bots.Clear();
    }
}
