using Quillon.Engine.Testing;
using Quillon.Game.Progression;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// The menus reveal every reward as it arrives, over whatever is on screen; a test that goes on in the menus taps the
/// reveals away first, as a player does, waiting out each one's pacing.
/// </summary>
public static class RewardReveals
{
    /// <summary>Taps through the reveals, bags and summaries on screen until none is left (at most <paramref name="mostTaps"/>).</summary>
    public static int TapThrough(EngineDriver driver, int mostTaps = 40)
    {
        int taps = 0;
        for (; taps < mostTaps && RewardOpener.Instance is { } opener; taps++)
        {
            driver.StepSeconds(5);
            var bag = opener.openBag;
            if (bag is { SceneObject.ActiveSelf: true })
            {
                bag.OnClick();
            }
            else if (bag?.itemOpener is { IsAlive: true, SummaryShown: true } bagSummary)
            {
                bagSummary.AllOnClick();
            }
            else if (opener.itemOpener is { IsAlive: true } reveal)
            {
                if (reveal.SummaryShown)
                {
                    reveal.AllOnClick();
                }
                else
                {
                    reveal.BoxOnClick();
                }
            }
            else
            {
                break;
            }

            driver.StepFrame();
        }

        return taps;
    }
}
