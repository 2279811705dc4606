using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.App.UI;

/// <summary>
/// Shows a gameplay tip on loading and matchmaking screens and changes it every few seconds. The tip and
/// its showing time are shared by every displayer.
/// </summary>
public class HintDisplayer : Component
{
    public const int FirstMatchTips = 5;

    public static ref string currentTip => ref currentTipRun.Value;
    private static readonly RunLocal<string> currentTipRun = new(string.Empty);
    public static ref float secondsShowingCurrentTip => ref secondsShowingCurrentTipRun.Value;
    private static readonly RunLocal<float> secondsShowingCurrentTipRun = new();

    // Several displayers may be active at once; the shared time advances once per fixed step, not once per displayer.
    private static ref double _lastAdvancedStep => ref _lastAdvancedStepRun.Value;
    private static readonly RunLocal<double> _lastAdvancedStepRun = new(double.NaN);

    public Label? hintText;
    public bool showNewTip;
    public float secondsBetweenTips = 5f;

    /// <summary>Forgets the shared tip (a new run, or a test).</summary>
    public static void ResetShared()
    {
        currentTip = string.Empty;
        secondsShowingCurrentTip = 0f;
        _lastAdvancedStep = double.NaN;
    }

    public string GetNextTip()
    {
        var tips = TipLists.Shared;
        if (GameEdition.Of(Engine).IsBasketball)
        {
            return Pick(tips.Basketball, tips.Basketball.Count);
        }

        int games = Stats.Instance.GetTotalGames();
        if (games > 100)
        {
            return Pick(tips.Advanced, tips.Advanced.Count);
        }

        return Pick(tips.FirstTime, games == 0 ? FirstMatchTips : tips.FirstTime.Count);
    }

    protected override void OnCreate() => hintText ??= GetComponent<Label>();

    protected override void OnEnable() => ShowTip();

    protected override void OnFixedUpdate() => Advance(Time.FixedDeltaTime, Time.FixedElapsed);

    public void ShowTip()
    {
        if (showNewTip || string.IsNullOrEmpty(currentTip))
        {
            currentTip = GetNextTip();
        }

        Show();
    }

    /// <summary>One fixed step of <paramref name="stepTime"/> seconds, ending at engine time <paramref name="stepEnd"/>.</summary>
    public void Advance(float stepTime, double stepEnd)
    {
        if (stepEnd != _lastAdvancedStep)
        {
            _lastAdvancedStep = stepEnd;
            secondsShowingCurrentTip += stepTime;
            if (secondsShowingCurrentTip >= secondsBetweenTips)
            {
                secondsShowingCurrentTip = 0f;
                currentTip = GetNextTip();
            }
        }

        Show();
    }

    private void Show()
    {
        if (hintText is not null)
        {
            hintText.Text = currentTip;
        }
    }

    private static string Pick(IReadOnlyList<string> list, int count) => list[GameHost.Random.Range(0, count)];
}
