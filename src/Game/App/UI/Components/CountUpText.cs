/*
 * Counts a label up from one number to another in fixed steps. CountUp sets the range and shows
 * the start; OnFixedUpdate then advances the fractional currentFrom and rewrites the label only
 * when the rounded value passes currentInt. A start at or above the target is simply shown, as
 * nothing counts down.
 */
using System.Globalization;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;

namespace Quillon.Game.App.UI.Components;

/// <summary>A number that counts up to its target at a steady speed, ticking as it goes.</summary>
public class CountUpText : Component
{
    public Label? text;
    public float speed = 35f;
    public float currentFrom;
    public float currentTo;
    public int currentInt;
    public bool soundOn;
    public float secondsBetweenSound = 0.025f;
    public float secondsSincePlayingSound = 99f;
    public AudioClip? sound;

    public void CountUp(float from, float to, bool playSound)
    {
        currentFrom = from;
        currentTo = to;
        soundOn = playSound;
        currentInt = (int)from;
        Show(currentInt);
    }

    protected override void OnCreate()
    {
        text ??= GetComponent<Label>();
        sound = Sounds.Instance.GS?.noAmmo_highPitch;
    }

    protected override void OnFixedUpdate()
    {
        if (currentFrom >= currentTo)
        {
            return;
        }

        float step = Time.DeltaTime;
        currentFrom += step * speed;
        int rounded = (int)MathF.Round(currentFrom, MidpointRounding.ToEven);
        if (rounded <= currentInt)
        {
            return;
        }

        // The last step may pass the target, so the shown value is capped: 10.6 rounds to 11 but
        // shows 10 for a target of 10.
        currentInt = Math.Min(rounded, (int)currentTo);
        Show(currentInt);
        if (!soundOn)
        {
            return;
        }

        // The timer advances only on steps that raised the number. With steps of 0.02 and a gap of
        // 0.025, every third rise sounds.
        if (secondsSincePlayingSound > secondsBetweenSound)
        {
            Sounds.Instance.Play(sound, 1f);
            secondsSincePlayingSound = 0f;
        }
        else
        {
            secondsSincePlayingSound += step;
        }
    }

    private void Show(int value)
    {
        if (text is not null)
        {
            text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
