using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Records;

namespace Quillon.Game.Progression;

/// <summary>
/// The advert screen on the way home after a rematch box: it leaves at once for a player in a connected party or
/// with fewer than 2 wins; otherwise it shows an interstitial when one is ready and no video was watched in the
/// last hour, and else shows itself only one time in four.
/// </summary>
public sealed class AdBox : Component
{
    public const int MinWins = 2;
    public const float NoInterstitialAfterVideoSeconds = 3600f;

    public Label? screenLabel;
    public SceneObject? display;

    protected override void OnEnable()
    {
        var team = Darevev.Services.Team;
        if (team is { IsConnected: true } || PlayerJSON.Instance.totalWins < MinWins)
        {
            SkipScreen();
            return;
        }

        display?.SetActive(false);
        var mediation = AdMediation.Instance;
        if (mediation.IsIntAvail() && mediation.SecondsSinceRewAd > NoInterstitialAfterVideoSeconds)
        {
            mediation.ShowInt("AdBox");
            StartRoutine(ShowDisplay());
            return;
        }

        int r = GameHost.Random.Range(0, 100);
        if (r >= 25)
        {
            SkipScreen();
            return;
        }

        StartRoutine(ShowDisplay());
    }

    public void ShowIntAd() => AdMediation.Instance.ShowInt("AdBox");

    public void SkipScreen()
    {
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.None;
        MainUiManager.SetToScreen(MainUiScreen.Home);
    }

    private IEnumerator ShowDisplay()
    {
        yield return new WaitSeconds(0.25f);
        display?.SetActive(true);
    }
}
