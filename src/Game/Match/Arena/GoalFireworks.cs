using System.Collections;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;

namespace Zozaz;

/// <summary>
/// The fireworks at one goal's end: every shell bursts in the scoring side's colours, and again 10 s later for the
/// instant replay (with a swoosh in the basketball edition) unless a stored replay is being watched.
/// </summary>
public sealed class GoalFireworks : Component
{
    public const float AgainAfterSeconds = 10f;

    private static readonly WaitSeconds Again = new(AgainAfterSeconds);

    public ParticleBurst?[] particleSystems = Array.Empty<ParticleBurst?>();

    /// <summary>The colours of the local player's side and of the other side, shell by shell.</summary>
    public Color[] localColors = [Color.Yellow];
    public Color[] otherColors = [Color.Red];

    /// <summary>Shows played since the end was made.</summary>
    public int Shows { get; private set; }

    public void ShowFireworks(bool showAgainForReplay, bool localSideScored = true)
    {
        Colour(localSideScored ? localColors : otherColors);
        PlayAll();
        if (showAgainForReplay) StartRoutine(ShowAgain());
    }

    private IEnumerator ShowAgain()
    {
        yield return Again;
        PlayAll();
        if (GameEdition.Of(Engine).IsBasketball) MatchSounds.Play(MatchClips.Swoosh, 0.5f);
    }

    private void PlayAll()
    {
        Shows++;
        foreach (var shell in particleSystems) shell?.Play();
    }

    private void Colour(Color[] colours)
    {
        if (colours.Length == 0) return;
        for (int i = 0; i < particleSystems.Length; i++)
        {
            if (particleSystems[i] is not { } shell) continue;
            var colour = colours[i % colours.Length];
            shell.StartColor = colour;
            shell.EndColor = Color.Lerp(colour, Color.White, 0.5f).WithAlpha(0f);
        }
    }
}
