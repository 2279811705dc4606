using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>The parent of every figure's overlay; it remembers which party members' figures a bot now plays.</summary>
public sealed class PlayerOverlays : Component
{
    private static PlayerOverlays? _instance;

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
