using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Services.Adverts;
using Quillon.Services.Adverts.InProcess;

namespace Quillon.Game.Progression;

/// <summary>
/// One house advert on screen. It counts real seconds, since a video lowers the frame rate and may stop game time:
/// a rewarded one ends by itself when its length has run (watched to its end) and may be skipped before, which
/// earns nothing; an interstitial offers its close button once its wait has passed.
/// </summary>
public sealed class HouseAdvertView : Component
{
    public HouseAdvertShow? show;
    public Label? countdown;
    public SceneObject? countdownBox;
    public SceneObject? close;
    public double secondsShown;

    private long _shownWhole = -1;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (show == null) return;
        secondsShown += Time.UnscaledDeltaTime;
        if (show.Kind == AdvertKind.Rewarded && secondsShown >= show.Seconds)
        {
            End(watched: true);
            return;
        }

        Refresh();
    }

    public void CloseOnClick()
    {
        if (show == null) return;
        if (show.Kind == AdvertKind.Interstitial && secondsShown < show.ClosableAfterSeconds) return;
        End(watched: false);
    }

    private void Refresh()
    {
        if (show == null) return;
        double left = show.Kind == AdvertKind.Rewarded ? show.Seconds - secondsShown : show.ClosableAfterSeconds - secondsShown;
        long whole = (long)Math.Ceiling(Math.Max(0, left));
        close?.SetActive(show.Kind == AdvertKind.Rewarded || whole == 0);
        countdownBox?.SetActive(whole > 0);
        if (whole == _shownWhole || countdown == null) return;
        _shownWhole = whole;
        countdown.Text = Engine.Localization.Translate(show.Kind == AdvertKind.Rewarded ? "Reward in 123 s" : "Close in 123 s")
            .Replace("123", whole.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private void End(bool watched)
    {
        var ending = show;
        show = null;
        SceneObject.Destroy(SceneObject);
        if (watched) ending?.WatchedToEnd();
        else ending?.Close();
    }
}
