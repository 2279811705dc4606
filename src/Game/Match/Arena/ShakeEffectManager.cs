using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine;

namespace Zozaz;

/// <summary>Shakes the walls and goal posts near where the ball hit a wall.</summary>
public sealed class ShakeEffectManager : Component
{
    public const float WallDistance = 1.6f;

    public static ref ShakeEffectManager? instance => ref instanceRun.Value;
    private static readonly RunLocal<ShakeEffectManager?> instanceRun = new();

    public ShakeEffect?[] goals = Array.Empty<ShakeEffect?>();
    public List<ShakeEffect> bounceWalls = new();
    public float minDistToPost = 2.5f;

    public void AddBounceWall(ShakeEffect shakeEffect) => bounceWalls.Add(shakeEffect);

    public void BallHitWall(Vector3 ball)
    {
        var flat = new Vector3(ball.X, 0f, ball.Z);
        try
        {
            foreach (var wall in bounceWalls)
            {
                if (wall is { IsAlive: true } && Vector3.Distance(wall.Transform.Position, flat) < WallDistance) wall.Shake(0.25f, 0.025f);
            }

            foreach (var post in goals)
            {
                if (post is { IsAlive: true } && Vector3.Distance(post.Transform.Position, flat) < minDistToPost) post.Shake(0.35f, 0.035f);
            }
        }
        catch (InvalidOperationException)
        {
            // A wall that went with its field mid-pass ends the pass; nothing else depends on it.
        }
    }

    protected override void OnCreate()
    {
        foreach (var post in goals)
        {
            post?.Transform.SetParent(null, true);
        }
    }

    // Only the switched-on pitch's walls answer; the others are built and kept off.
    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
