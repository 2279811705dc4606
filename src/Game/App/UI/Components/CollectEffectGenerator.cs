/*
 * Runs two timed reward effects as engine routines. Generate spawns icons one by one at this
 * transform and gives each CollectEffect a scattered first point and the shared final target; from
 * there the icon moves and removes itself. TallyUp is independent of the icons and rewrites a
 * label once per added unit, so a caller matches the two through the delays it passes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Components;

/// <summary>Spawns a burst of flying icons towards a target, and counts a number up step by step with a chime.</summary>
public class CollectEffectGenerator : Component
{
    public Template? collectEffect_Trophy_Prefab;
    public Template? collectEffect_Token_Prefab;
    public float randomStartDistanceAmount = 60f;
    public float secondsBetween = 0.05f;

    public void Generate(Template iconPrefab, int count, Vector3 finalDest, AudioClip? audioClip) =>
        StartRoutine(GenerateObjects(iconPrefab, count, finalDest, audioClip));

    public IEnumerator GenerateObjects(Template iconPrefab, int count, Vector3 finalDest, AudioClip? audioClip)
    {
        for (int i = 0; i < count; i++)
        {
            var icon = Engine.Resources.Instantiate(iconPrefab, Transform, Transform.Position);
            if (icon.GetComponent<CollectEffect>() is { } effect && effect.destinations.Count > 0)
            {
                var random = GameHost.Random;
                // The scatter is set in canvas units and turned into pixels, so it looks alike at
                // any canvas scale.
                float unit = CollectEffect.UnitPixels(icon.Transform) * randomStartDistanceAmount;
                effect.destinations[0] = Transform.Position + new Vector3(random.Range(-unit, unit), random.Range(-unit, unit), 0f);
                // Only the ends of the path are replaced; points between them stay as the template
                // has them. With a single point, this overwrites the scattered one.
                effect.destinations[^1] = finalDest;
            }

            // The first icon flies silently; the chime comes with the second, so a lone icon never chimes.
            if (i == 1)
            {
                Sounds.Instance.Play(audioClip, 1f);
            }

            yield return new WaitSeconds(secondsBetween);
        }

        // Keeps the routine running after the last spawn, so whatever waits for it to end resumes
        // 1.05 seconds later.
        yield return new WaitSeconds(1.05f);
    }

    public Routine TallyUp(Label text, int total, int amountAdded, float delay, float secBetween) =>
        StartRoutine(Tally(text, total, amountAdded, delay, secBetween));

    private static IEnumerator Tally(Label text, int total, int amountAdded, float delay, float secBetween)
    {
        // The total already includes the added amount: 120 with 20 added shows 100, then 101 up to
        // 120.
        text.Text = (total - amountAdded).ToString(CultureInfo.InvariantCulture);
        yield return new WaitSeconds(delay);
        var sounds = Sounds.Instance;
        for (int i = 1; i <= amountAdded; i++)
        {
            text.Text = (total - amountAdded + i).ToString(CultureInfo.InvariantCulture);
            sounds.Play(sounds.GS?.coin_glow, 0.3f);
            yield return new WaitSeconds(secBetween);
        }
    }
}
