using Quillon.Engine.Animation;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// One spectator: whether it is there at all depends on the device's memory (referees always stay), it gets a
/// random shirt, size and turn, changes its pose every few seconds, and goes one by one while the frame rate stays
/// low. Random choices come from the engine's generator.
/// </summary>
public sealed class Fan : Component
{
    public static readonly string[] FanAnimations = ["FanIdle", "FanJubilate1", "FanJubilate2", "FanShout"];
    public static readonly string[] RefAnimations = ["FanIdle", "FanShout"];
    public static readonly float[] Scales = [0.85f, 0.95f, 1.05f];
    public static readonly float[] RotY = [-20f, 0f, 20f];

    public static readonly AnimatorController Controller = new("FanController",
        FanAnimations.Select(name => new AnimatorParameter(name, AnimatorParameterKind.Bool)).ToArray());

    /// <summary>Fans removed for a low frame rate in this run; each further removal waits 0.2 s longer after a fan's set-up.</summary>
    public static ref int numFansDestroyed => ref numFansDestroyedRun.Value;
    private static readonly RunLocal<int> numFansDestroyedRun = new();

    public Animator? animator;
    public Color[] mats = Array.Empty<Color>();
    public Color[] mats_ref = Array.Empty<Color>();
    public PrimitiveRenderer? skinnedMeshRenderer;
    public bool isRef;
    public SceneObject? shadow;
    public float updateSettingsTime;
    public float secondsBetweenUpdate = 10f;
    public float setupTime;
    public int percentChanceOfExisting = 100;
    public int destroyAfterSeconds;
    public float minFps = 50f;

    /// <summary>The presence chance a device of this much memory (MB) gives; below 2000 the authored one stays.</summary>
    public static int ChanceForMemory(int memoryMb, int authored) => memoryMb switch
    {
        > 4999 => 75,
        >= 3000 => 25,
        >= 2000 => 10,
        _ => authored,
    };

    /// <summary>Whether a fan survives a roll: a roll above the chance removes it, unless it is a referee and the chance is at least 1.</summary>
    public static bool Survives(int roll, int chance, bool isRef) => roll <= chance || (isRef && chance >= 1);

    public void SetAnimsToFalse()
    {
        if (animator == null) return;
        foreach (string name in FanAnimations) animator.SetBool(name, false);
    }

    protected override void OnCreate()
    {
        var settings = PlayerSettingsJSON.Instance;
        minFps = settings.fps >= 1 ? settings.fps - 10 : 50f;
        percentChanceOfExisting = ChanceForMemory(VxUtils.GetMemorySize(), percentChanceOfExisting);
    }

    protected override void OnEnable() => CallLater(UpdateAnimation, GameHost.Random.Range(5, 9));

    protected override void OnStart()
    {
        var random = GameHost.Random;
        if (!Survives(random.Range(0, 100), percentChanceOfExisting, isRef))
        {
            Remove();
            return;
        }

        destroyAfterSeconds = PlayerSettingsJSON.Instance.destroyFansAfterSeconds;
        setupTime = (float)Time.Elapsed;
        updateSettingsTime = setupTime;
        secondsBetweenUpdate = random.Range(5, 11);
        if (isRef)
        {
            if (skinnedMeshRenderer != null && mats_ref.Length > 0) skinnedMeshRenderer.Color = mats_ref[random.Range(0, mats_ref.Length)];
            Transform.LocalScale = new System.Numerics.Vector3(1.05f);
        }
        else
        {
            if (skinnedMeshRenderer != null && mats.Length > 0) skinnedMeshRenderer.Color = mats[random.Range(0, mats.Length)];
            float scale = Scales[random.Range(0, Scales.Length)];
            Transform.LocalScale = new System.Numerics.Vector3(scale);
            Transform.LocalRotation = Rotations.FromEuler(0f, RotY[random.Range(0, RotY.Length)], 0f) * Transform.LocalRotation;
        }
    }

    protected override void OnFixedUpdate()
    {
        float now = (float)Time.Elapsed;
        if (updateSettingsTime + secondsBetweenUpdate < now) UpdateAnimation();
        if (destroyAfterSeconds >= 1 && now - setupTime > destroyAfterSeconds) Remove();
    }

    private void UpdateAnimation()
    {
        if (!SceneObject.IsAlive) return;
        float now = (float)Time.Elapsed;
        if (now - setupTime > 3f + 0.2f * numFansDestroyed && Fps.lastFpsTotAverage < minFps && Fps.lastFpsTotAverage > 0f)
        {
            numFansDestroyed++;
            Remove();
            return;
        }

        updateSettingsTime = now;
        SetAnimsToFalse();
        var pick = isRef ? RefAnimations : FanAnimations;
        animator?.SetBool(pick[GameHost.Random.Range(0, pick.Length)], true);
    }

    private void Remove()
    {
        if (shadow is { IsAlive: true } own) SceneObject.Destroy(own);
        SceneObject.Destroy(SceneObject);
    }
}
