using Quillon.Game.Match.QuickChat;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Overlays;

/// <summary>A bot match shown as online (the quick chat is there), played until every figure has its overlay and ring.</summary>
public sealed class OverlayMatch : IDisposable
{
    public OverlayMatch(bool basketball = true)
    {
        Match = new MatchDriver(basketball);
        MatchDriver.RankedSetup();
        Match.LoadMatchAndWaitForViews(basketball ? 5 : 7);
        Match.Driver.StepUntil(() => Views.Count > 0 && Views.All(v => v.Overlay is { setup: true }) && Panel?.buttons.Count > 0, 3000);
    }

    public MatchDriver Match { get; }

    public List<Player> Views => Match.Driver.Engine.FindObjectsOfType<Player>().Where(p => !p.inUI).ToList();

    public Player Local => Views.Single(v => v.IsLocal);

    public Player Teammate => Views.First(v => !v.IsLocal && v.IsTeammate);

    public Player Opponent => Views.First(v => !v.IsTeammate && !v.IsLocal);

    public ChatMessageButtons? Panel => InputControls.Instance?.ChatMessageButtons is { IsAlive: true } panel ? panel : null;

    /// <summary>Plays on until the intro's match-up, which lies over the panel, has gone.</summary>
    public void WaitForIntro() => Match.Driver.StepUntil(() => Match.Driver.Engine.Find("Canvas/GamePlayIntro/Matchup") == null, 3000);

    public void Step(double seconds) => Match.Driver.StepSeconds(seconds);

    public void Dispose() => Match.Dispose();
}
