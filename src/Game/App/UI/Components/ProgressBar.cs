/*
 * Sizes a fill against its background, writes the numbers and may fire an animation trigger,
 * skipping each of the three whose widgets are not set.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Engine.Animation;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

/// <summary>A bar whose fill shows current against goal, with the number beside it.</summary>
public class ProgressBar : Component
{
    public Label? progressText;
    public RectTransform? barBg;
    public RectTransform? barFill;
    public bool showGoal;
    public Animator? anim;

    public void SetProgress(float current, float goal, string? animTrigger)
    {
        if (barBg is not null && barFill is not null)
        {
            float width = barBg.Rect.Width;
            // A goal of 0 counts as full, which also avoids a division by zero.
            float share = goal == 0f ? 1f : current / goal;
            // The size is relative to the anchors, so for a fill stretched over the background 0
            // is full: at width 200, 25 of 100 gives -(1 - 0.25) * 200 = -150, leaving 50.
            barFill.SizeDelta = new Vector2(-(1f - share) * width, barFill.SizeDelta.Y);
        }

        if (progressText is not null)
        {
            string text = current.ToString(CultureInfo.InvariantCulture);
            progressText.Text = showGoal ? text + "/" + goal.ToString(CultureInfo.InvariantCulture) : text;
        }

        if (!string.IsNullOrEmpty(animTrigger) && anim is not null)
        {
            anim.SetTrigger(animTrigger);
        }
    }
}
