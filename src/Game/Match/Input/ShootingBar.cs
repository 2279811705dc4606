using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Zozaz;

/// <summary>
/// The timing bar of a basketball shot, over the local figure: an arrow runs to and fro over a bar with a good zone
/// in its middle, and where the player stops it is the shot's accuracy offset. Far from the hoop the arrow runs
/// slower, the good zone narrows and the bad zone shows. A stop in the first moments, left of the pump-fake mark, is
/// a pump fake.
/// </summary>
public sealed class ShootingBar : Component
{
    // The offset's divisor shrinks with the distance and would reach 0 at 10 and turn negative beyond, flipping a far
    // shot to the arrow's other side; floored here, far shots keep their side and the largest offset.
    private const float LeastDivisor = 0.5f;

    public RectTransform? arrow;
    public RectTransform? rectTransform;
    public RectTransform? target;
    public Image? fillBadShot;
    public float arrowStartPosX;
    public float targetStartWidth;
    public float speed = 110f;
    public bool shot;
    public float shotTime;
    public float secondsAliveAfterShot;

    /// <summary>How long a stopped bar stays in sight (after anything but a pump fake).</summary>
    public float secondsVisibleAfterShot = 0.5f;
    public float dist;
    public int endOfPumpFake = -22;

    /// <summary>The arrow's speeds and the good zone's widths by distance (the match play's data).</summary>
    public ShootingBarTiming timing = new();

    /// <summary>Remembers the authored start of the arrow and width of the good zone; the builder calls it once.</summary>
    public void Wake()
    {
        if (arrow != null) arrowStartPosX = arrow.AnchoredPosition.X;
        if (target != null) targetStartWidth = target.SizeDelta.X;
    }

    public void Setup(float distance)
    {
        if (arrow != null) arrow.AnchoredPosition = new System.Numerics.Vector2(arrowStartPosX, arrow.AnchoredPosition.Y);
        dist = distance;
        speed = timing.SpeedAt(distance);
        if (fillBadShot != null)
        {
            var colour = fillBadShot.Color;
            fillBadShot.Color = colour.WithAlpha(timing.BadZoneAlphaAt(distance));
        }

        target?.SetWidth(targetStartWidth * timing.ZoneShareAt(distance));
        shot = false;
    }

    /// <summary>Stops the arrow; the bar lingers a moment, or goes at once after a pump fake.</summary>
    public float Shot()
    {
        shot = true;
        shotTime = (float)Time.Elapsed;
        float offset = GetOffset();
        secondsAliveAfterShot = offset == SpecialButton.PumpFake ? 0f : secondsVisibleAfterShot;
        return offset;
    }

    public bool WindingUp() => arrow != null && arrow.AnchoredPosition.X < endOfPumpFake;

    /// <summary>−1.2..1.2: a third of the miss inside the good zone, one and a half times it outside, less forgiving with distance.</summary>
    public float GetOffset()
    {
        if (arrow == null || target == null) return 0f;
        if (arrow.AnchoredPosition.X < endOfPumpFake) return SpecialButton.PumpFake;
        float scale = rectTransform?.WorldScale.X is > 0f and var s ? s : 1f;
        float error = (arrow.Position.X - target.Position.X) / scale;
        float half = target.Size.X * 0.5f;
        float value = error > -half && error < half ? error / 3f : error * 1.5f;
        return Math.Clamp(value / MathF.Max(50f - 5f * dist, LeastDivisor), -1.2f, 1.2f);
    }

    /// <summary>One frame of the arrow: it turns at the bar's right end and just right of the pump-fake mark.</summary>
    public void Step(float seconds)
    {
        if (shot)
        {
            if (Time.Elapsed > shotTime + secondsAliveAfterShot)
            {
                shot = false;
                SceneObject.SetActive(false);
            }

            return;
        }

        if (arrow == null) return;
        float x = arrow.AnchoredPosition.X;
        float half = rectTransform != null ? rectTransform.Size.X * 0.5f : 0f;
        if ((speed > 0f && x > half) || (speed < 0f && x < endOfPumpFake + 0.5f)) speed = -speed;
        arrow.AnchoredPosition = new System.Numerics.Vector2(x + speed * seconds, arrow.AnchoredPosition.Y);
    }

    protected override void OnUpdate() => Step(Time.DeltaTime);
}
