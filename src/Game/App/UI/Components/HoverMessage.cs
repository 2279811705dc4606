/*
 * Floats a short text over the menu and removes it. Show clears the tagged messages and calls
 * Float, which instantiates the template at the centre anchor and sets the text. From then on the
 * component runs itself: OnUpdate walks the destinations and, once completedMoving is set, counts
 * down the remaining life, while OnFixedUpdate fades the text and its background. It shares its
 * movement and pixel scaling with CollectEffect.
 */
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Components;

/// <summary>
/// A floating message: it glides through its points, fading, then lives a moment and goes. Its background
/// stretches with the text. Distances and speeds are in canvas units.
/// </summary>
public class HoverMessage : Component
{
    public const string Tag = "HoverMessage";
    public const float ArriveDistance = 0.025f;

    public Transform? objToMove;
    public List<Transform> destinations = new();
    public int currentDest;
    public bool completedMoving;
    public float secondsBeforeDestroying = 1f;
    public float secondsSinceCompletedMoving;
    public List<float> speeds = new();
    public float posYAdjust;
    public Label? text;
    public Image? bg;
    public List<Color> colors = new();
    public bool destroyed;

    /// <summary>Floats a message over the centre of the menu; nothing without the menu's anchors or the template.</summary>
    public static HoverMessage? Float(string message)
    {
        var icons = MainUiIcons.instance;
        if (icons?.HoverMessage_Prefab is not { } template || icons.CENTER is not { } centre)
        {
            return null;
        }

        var made = GameHost.Engine.Resources.Instantiate(template, centre, centre.Position);
        var hover = made.GetComponent<HoverMessage>();
        hover?.SetText(message);
        return hover;
    }

    /// <summary>The menus' floating message: any still floating goes, then this one floats over the centre.</summary>
    public static HoverMessage? Show(string message)
    {
        DestroyHoverMessages();
        return Float(message);
    }

    public static void DestroyHoverMessages()
    {
        foreach (var message in GameHost.Engine.FindAllWithTag(Tag))
        {
            SceneObject.Destroy(message);
        }
    }

    public void SetText(string message)
    {
        if (text is not null)
        {
            text.Text = message ?? string.Empty;
        }

        if (bg is not null)
        {
            // The width grows by 0.15 per character on a base of 1, so ten characters give 2.5 and
            // a null or empty message gives 1.
            bg.Transform.LocalScale = new Vector3(1f + 0.15f * (message?.Length ?? 0), 1f, 1f);
        }
    }

    public void SetSpeed(float factor)
    {
        for (int i = 0; i < speeds.Count; i++)
        {
            // Multiplies the current speeds, so repeated calls compound: a factor of 2 given twice
            // makes them four times as fast.
            speeds[i] *= factor;
        }
    }

    public void SetPosYAdjust(float offset)
    {
        // The offset is kept for the targets as well as applied to the present position, so the
        // whole path shifts and keeps its shape. Without it, the message would glide back to the
        // unshifted points.
        posYAdjust = offset;
        if (objToMove is not null)
        {
            objToMove.Position += new Vector3(0f, offset * CollectEffect.UnitPixels(objToMove), 0f);
        }
    }

    protected override void OnEnable()
    {
        if (text is not null && colors.Count > 0)
        {
            text.Color = colors[0];
        }
    }

    protected override void OnUpdate()
    {
        if (destroyed || objToMove is null)
        {
            return;
        }

        float step = Time.DeltaTime;
        if (!completedMoving)
        {
            // An empty list counts as arrived, so a message without points stays where it was made
            // and still expires.
            if (currentDest >= destinations.Count)
            {
                completedMoving = true;
                return;
            }

            float unit = CollectEffect.UnitPixels(objToMove);
            // The destinations are transforms read anew each frame, so the message follows an
            // anchor that moves.
            var target = destinations[currentDest].Position + new Vector3(0f, posYAdjust * unit, 0f);
            float speed = currentDest < speeds.Count ? speeds[currentDest] : 0f;
            objToMove.Position = CollectEffect.MoveTowards(objToMove.Position, target, speed * step * unit);
            if (Vector3.Distance(objToMove.Position, target) < ArriveDistance * unit)
            {
                currentDest++;
                completedMoving = currentDest >= destinations.Count;
            }

            // The life is counted only from the frame after arrival, so travel time does not
            // shorten it.
            return;
        }

        secondsSinceCompletedMoving += step;
        if (secondsSinceCompletedMoving >= secondsBeforeDestroying)
        {
            destroyed = true;
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnFixedUpdate()
    {
        if (destroyed || text is null || colors.Count < 2)
        {
            return;
        }

        // Each step closes part of the remaining gap, 7% for a step of 0.02, so the fade starts
        // quickly and slows down.
        text.Color = Color.Lerp(text.Color, colors[1], Math.Clamp(3.5f * Time.DeltaTime, 0f, 1f));
        // The background fades with its text, so the message leaves as one.
        if (bg is not null)
        {
            // Taking the lower alpha means the background never brightens: at a text alpha of 0.5,
            // one of 0.8 drops to 0.5 and one of 0.3 stays.
            bg.Color = bg.Color.WithAlpha(Math.Min(bg.Color.A, text.Color.A));
        }
    }
}
