using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz.GUI;

/// <summary>The intro's first box: the edition's title (or "Learn" in the tutorial) and what wins the match.</summary>
public sealed class GamePlayDirectionsBox : Component
{
    public const string LearnTerm = "Learn";
    public const string TutorialLineTerm = "Defense, passing, and scoring!";
    public const string EndlessTerm = "No time or goal limit!";
    public const string PracticeTerm = "Practice jumping, shooting, and scoring!";
    public const string BasketballTerm = "First to 12 points!";
    public const string SoccerTerm = "First to 3 goals!";

    public Label? headingText;
    public Label? subText;

    /// <summary>The heading and line the box shows for the current match setup.</summary>
    public (string Heading, string Line) Texts()
    {
        var setup = GamePlaySetup.Instance;
        var localization = Engine.Localization;
        if (setup.GoToTutorial) return (localization.Translate(LearnTerm).ToUpperInvariant(), localization.Translate(TutorialLineTerm));
        var mode = setup.CurrentGameMode;
        if (mode != GamePlaySetup.GameMode.Soccer && mode != GamePlaySetup.GameMode.Basketball) return (string.Empty, string.Empty);
        var edition = GameEdition.Of(Engine);
        string title = localization.Translate(edition.TitleNameForTranslation);
        string heading = (title.Length < 3 ? edition.TitleName : title).ToUpperInvariant();
        if (Darevev.Services.Team is { IsEndless: true }) return (heading, localization.Translate(EndlessTerm));
        if (mode == GamePlaySetup.GameMode.Basketball && setup.PracticeGame) return (heading, localization.Translate(PracticeTerm));
        string limit = (LimitOfThisMatch() ?? (mode == GamePlaySetup.GameMode.Basketball ? 12 : 3)).ToString(CultureInfo.InvariantCulture);
        return mode == GamePlaySetup.GameMode.Basketball
            ? (heading, localization.Translate(BasketballTerm).Replace("12", limit, StringComparison.Ordinal))
            : (heading, localization.Translate(SoccerTerm).Replace("3", limit, StringComparison.Ordinal));
    }

    /// <summary>
    /// The goal limit of the match this box opens: the running match's own settings, else the settings its runner
    /// started with. The figures' copy alone was the last match's until the new figures came, which after a practice
    /// promised the practice's limit.
    /// </summary>
    private int? LimitOfThisMatch() =>
        Engine.FindObjectOfType<Game>()?.Context is { HasRunner: true } context
        && context.PredictedFrame.FindAsset(context.GetGameplay().Settings) is GameplaySettingsDuel live
            ? live.GoalLimit
            : Player.GameplaySettings?.GoalLimit;

    protected override void OnEnable()
    {
        var (heading, line) = Texts();
        if (headingText != null) headingText.Text = heading;
        if (subText != null) subText.Text = line;
    }
}
