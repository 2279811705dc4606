using System.Collections;
using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;

namespace Zozaz;

/// <summary>
/// Fading footprints behind a running figure, from a pool of 24 made once, the oldest moved first, and the dust
/// at its feet that comes on half a second after the trail does. Nothing is made or destroyed while the match runs.
/// </summary>
public sealed class FootTrail : Component
{
    public const float StepSeconds = 0.235f;
    public const float StepOffset = 0.1f;

    private static readonly WaitSeconds HalfSecondWait = new(0.5f);

    public Picture? footprint;
    public Color footprintColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 footprintSize = new(0.2f, 0.32f);
    public SceneObject? dustParticle;
    public List<Footstep> footsteps = new(25);
    public WaitSeconds halfSecond = HalfSecondWait;
    public int index;
    public Player? player;

    private SceneObject? _holder;
    private readonly Action _showFootstep;

    public FootTrail() => _showFootstep = ShowFootstep;

    public void InitializeFootsteps()
    {
        _holder = new SceneObject("Footstep Holder", Engine);
        for (int i = 0; i < footsteps.Capacity - 1; i++)
        {
            var print = SceneObject.Create("Footstep", _holder);
            var picture = print.AddComponent<WorldPicture>();
            picture.Picture = footprint;
            picture.Tint = footprintColor;
            picture.Size = footprintSize;
            picture.GroundHeight = 0.015f;
            var step = print.AddComponent<Footstep>();
            step.footSprite = picture;
            print.SetActive(false);
            footsteps.Add(step);
        }
    }

    public void ShowFootstep()
    {
        if (player == null || player.inUI || player.MoveSpeed < 0.001f || footsteps.Count == 0) return;
        var step = footsteps[index];
        var forward = Transform.Forward;
        step.Transform.Position = Transform.Position + Vector3.UnitY * 0.02f + forward * (index % 2 == 0 ? StepOffset : -StepOffset);
        // A ground picture lies flat by itself, so only the turn about the vertical is given.
        step.Transform.Rotation = Rotations.FromEuler(0f, Rotations.ToEuler(Transform.Rotation).Y + 90f, 0f);
        step.SceneObject.SetActive(false);
        step.SceneObject.SetActive(true);
        index = (index + 1) % footsteps.Count;
    }

    public void DisableFootsteps()
    {
        CancelCalls();
        try
        {
            foreach (var step in footsteps) step.SceneObject.SetActive(false);
        }
        catch (InvalidOperationException)
        {
            // A pool half torn down with its scene has nothing left to hide.
        }
    }

    public IEnumerator ShowDust()
    {
        if (dustParticle == null) yield break;
        dustParticle.SetActive(false);
        yield return halfSecond;
        dustParticle.SetActive(true);
    }

    protected override void OnCreate()
    {
        if (player is { inUI: true })
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        InitializeFootsteps();
    }

    protected override void OnEnable()
    {
        CallRepeating(_showFootstep, StepSeconds, StepSeconds);
        StartRoutine(ShowDust());
    }

    protected override void OnDisable()
    {
        DisableFootsteps();
        dustParticle?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_holder is { IsAlive: true } holder) SceneObject.Destroy(holder);
    }
}
