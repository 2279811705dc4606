/*
 * Moves one icon through its destinations, then shrinks and destroys it. OnUpdate drives the path:
 * currentDest picks both the target and the speed of the leg, secondsPaused holds the icon back
 * between legs, and completedMoving hands over to the shrinking. OnFixedUpdate blends the colour
 * separately, from the first entry of colors towards the second. The destroyed flag stops both
 * updates once removal has been asked for.
 */
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Components;

/// <summary>
/// One flying icon of a reward: it travels through its points, speeding up, pausing before each later leg,
/// fades its colour and shrinks away at the end. Distances and speeds are in canvas units.
/// </summary>
public class CollectEffect : Component
{
    public const float ArriveDistance = 0.025f;

    public List<Vector3> destinations = new();
    public Transform? objToMove;
    public Image? image;
    public List<Color> colors = new();
    public float scaleAtEnd = 0.2f;
    public List<float> speeds = new();
    public float secondsToPause;
    /// <summary>
    /// Starts far above the usual pause so the first leg begins without waiting; arriving at a
    /// point that has a successor resets it to 0.
    /// </summary>
    public float secondsPaused = 999f;
    public int currentDest;
    public bool destroyed;
    public bool completedMoving;

    protected override void OnEnable()
    {
        // The random share is added to the set pause, so icons spawned together leave their points
        // at different times.
        secondsToPause += GameHost.Random.Range(0.35f, 0.85f);
        if (image is not null && colors.Count > 0)
        {
            image.Color = colors[0];
        }
    }

    protected override void OnUpdate()
    {
        if (destroyed || objToMove is null)
        {
            return;
        }

        float step = Time.DeltaTime;
        secondsPaused += step;
        if (!completedMoving && secondsPaused >= secondsToPause && currentDest < destinations.Count)
        {
            if (currentDest < speeds.Count)
            {
                // Compounds on each moving frame: a speed of 100 becomes 101, then 102.01.
                speeds[currentDest] *= 1.01f;
            }

            float unit = UnitPixels(objToMove);
            float speed = currentDest < speeds.Count ? speeds[currentDest] : 0f;
            var target = destinations[currentDest];
            objToMove.Position = MoveTowards(objToMove.Position, target, speed * step * unit);
            if (Vector3.Distance(objToMove.Position, target) < ArriveDistance * unit)
            {
                currentDest++;
                if (currentDest < destinations.Count)
                {
                    secondsPaused = 0f;
                }
                else
                {
                    completedMoving = true;
                }
            }
        }

        if (!completedMoving)
        {
            return;
        }

        var scale = objToMove.LocalScale;
        // Closes a share of the remaining gap: a step of 0.02 gives 0.3, so a scale of 1 heading
        // for 0.2 becomes 0.76.
        float t = Math.Clamp(15f * step, 0f, 1f);
        float next = scale.X + (scaleAtEnd - scale.X) * t;
        objToMove.LocalScale = new Vector3(next, scale.Y + (scaleAtEnd - scale.Y) * t, 1f);
        // The easing only creeps up on its end value, so the icon goes within 5% of it, at 0.21
        // for an end of 0.2.
        if (next <= 1.05f * scaleAtEnd)
        {
            destroyed = true;
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnFixedUpdate()
    {
        if (destroyed || image is null || colors.Count < 2)
        {
            return;
        }

        image.Color = Color.Lerp(image.Color, colors[1], Math.Clamp(5f * Time.DeltaTime, 0f, 1f));
    }

    /// <summary>Screen pixels per canvas unit where the transform sits (1 off a canvas).</summary>
    internal static float UnitPixels(Transform transform) =>
        transform.Parent is RectTransform parent ? parent.WorldScale.X : 1f;

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float most)
    {
        var gap = to - from;
        float distance = gap.Length();
        // Landing on the target when the step covers the gap prevents overshooting.
        return distance <= most || distance == 0f ? to : from + gap / distance * most;
    }
}
