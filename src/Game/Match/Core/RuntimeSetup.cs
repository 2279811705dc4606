using Quillon.Engine.Objects;
using Quillon.Simulation.Schema;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// The authored start parameters of one kind of match and one participant record per champion, on a copy of a
/// runtime-setup template. A copy registers itself as <see cref="Instance"/> when it is made; the local paths take
/// their start parameters and the local record from it, and a watched replay's further players their bot records.
/// </summary>
public sealed class RuntimeSetup : Component
{
    private RuntimeConfig _gameConfig = new();
    private RuntimePlayer[] _playerConfigs = [];

    /// <summary>The copy made last; none in a fresh scene, and none again after a selection that found no template.</summary>
    public static RuntimeSetup? Instance { get => InstanceRun.Value; internal set => InstanceRun.Value = value; }
    private static readonly RunLocal<RuntimeSetup?> InstanceRun = new();

    public RuntimeConfig GameConfig => _gameConfig;

    /// <summary>One record per champion, indexed by the champion's number.</summary>
    public RuntimePlayer[] PlayerConfigs => _playerConfigs;

    /// <summary>Forgets the copy (a new run, or a test).</summary>
    public static void ResetForNewRun() => Instance = null;

    /// <summary>Bots leave empty seats empty in this copy's match.</summary>
    public void TurnOffBots() => _gameConfig.DisableBots = true;

    internal void Fill(RuntimeConfig gameConfig, RuntimePlayer[] playerConfigs)
    {
        _gameConfig = gameConfig;
        _playerConfigs = playerConfigs;
    }

    protected override void OnCreate() => Instance = this;
}
