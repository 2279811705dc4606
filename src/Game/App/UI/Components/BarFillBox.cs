/*
 * Shows a fraction as the X scale of a fill. SetFillPercentage stores the target and shows it at
 * once or, with animate on, restarts from zero so that OnUpdate adds speed per second until
 * currentScale reaches it. UpdateScale puts currentScale on the transform, so it must follow each
 * change of that field.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

/// <summary>A bar whose fill is scaled to a fraction, set at once or grown over time.</summary>
public class BarFillBox : Component
{
    public RectTransform? fill;
    public bool animate;
    public float speed = 1.05f;
    public float percentage;
    public float currentScale;

    public void SetFillPercentage(float fraction)
    {
        percentage = Math.Min(fraction, 1f);
        if (animate)
        {
            currentScale = 0f;
        }
        else
        {
            currentScale = percentage;
        }

        UpdateScale();
    }

    public void UpdateScale()
    {
        if (fill is not null)
        {
            fill.LocalScale = new Vector3(currentScale, 1f, 1f);
        }
    }

    protected override void OnEnable()
    {
        // Enabling the bar again replays the growth from zero towards the percentage already
        // stored.
        if (animate)
        {
            currentScale = 0f;
            UpdateScale();
        }
    }

    protected override void OnUpdate()
    {
        if (!animate || percentage <= currentScale)
        {
            return;
        }

        currentScale += speed * Time.DeltaTime;
        UpdateScale();
    }
}
