using Quillon.Engine.Objects;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>
/// Carries one flag from the rejoin flows into the next match start, across scenes: join the stored room. The
/// first copy made becomes the instance; later copies are kept but never become it.
/// </summary>
public sealed class ClientSnapshot : Component
{
    public static ClientSnapshot? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<ClientSnapshot?> InstanceRun = new();

    public bool SnapshotJoin { get; set; }

    /// <summary>Forgets the instance (a new run, or a test).</summary>
    public static void ResetForNewRun() => Instance = null;

    protected override void OnCreate()
    {
        SceneObject.SurviveSceneLoads();
        if (Instance is not { IsAlive: true }) Instance = this;
    }
}
