using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Zozaz;
using Quillon.Engine;

namespace Quillon.Game.Online;

/// <summary>One seat of the players-found row: the found colour with a pop, or the empty colour.</summary>
public sealed class PlayerFoundIcon : Component
{
    /// <summary>Seconds between two pops of any icons, so that several icons found at once pop once.</summary>
    public const float minSecBeforeNextSound = 0.05f;

    public static ref double lastSoundTime => ref lastSoundTimeRun.Value;
    private static readonly RunLocal<double> lastSoundTimeRun = new(double.NegativeInfinity);

    public Image? image;
    public Color emptyColor = new(0.06f, 0.08f, 0.19f);
    public Color foundColor = new(1f, 0.77f, 0.18f);
    private bool _found;

    public bool IsFound => _found;

    public void SetFound(bool found)
    {
        if (found && !_found)
        {
            double now = Time.UnscaledElapsed;
            if (now - lastSoundTime > minSecBeforeNextSound)
            {
                MatchSounds.Play(static s => s.pop, 0.1f);
                lastSoundTime = now;
            }
        }

        _found = found;
        if (image != null) image.Color = found ? foundColor : emptyColor;
    }
}
