using Quillon.Engine;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;

namespace Quillon.Desktop;

/// <summary>
/// The bag opening and the reveals in the states a player meets them, on a seeded record ("--scene
/// Progression.OpenBag", "Progression.Reveal", "Progression.Summary", "Progression.StrengthPoints", "Progression.NewChamp"):
/// a closed game bag, its first prize revealed, the summary of all its prizes, the strength-point chooser and
/// the new champion box. For looking at them, and for the screenshot tests.
/// </summary>
public static class BagGalleryScene
{
    public const string Prefix = "Progression.";

    public static readonly IReadOnlyList<string> Views = ["OpenBag", "Reveal", "Summary", "StrengthPoints", "NewChamp"];

    public static void Register(GameEngine engine)
    {
        foreach (var view in Views)
        {
            MenusGalleryDriver.Register<BagGalleryDriver>(engine, Prefix + view, driver => driver.view = view);
        }
    }
}

/// <summary>Opens the menus for one view of <see cref="BagGalleryScene"/> and taps the bag as far as the view needs.</summary>
public sealed class BagGalleryDriver : MenusGalleryDriver
{
    /// <summary>How long each state is left on screen before the next tap, so its sounds and motion have played.</summary>
    public const float SecondsPerTap = 1.2f;

    public string view = "OpenBag";

    private int _taps;
    private float _sinceTap;

    // The menus' own start-up call opens what is pending, as it does for a player coming back to them.
    protected override void Seed(PlayerJSON player)
    {
        player.totalWins = 7;
        (player.totalGameBagsOpened, player.luckChipsReqForBattler, player.luckChipsCollectedForBattler) = (0, 0, 0);
        (player.open_cash, player.open_gold, player.open_gameBag, player.open_upgradePoints) = (0, 0, 0, 0);
        if (view == "StrengthPoints")
        {
            player.open_upgradePoints = 40;
        }
        else if (view != "NewChamp")
        {
            player.open_gameBag = 1;
        }
    }

    protected override void Show(MainUiManager menus)
    {
        if (view == "NewChamp")
        {
            menus.ShowModal(MainUiModal.NewChamp);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (RewardOpener.Instance is not { calledOpenRewardsAtStart: true } opener)
        {
            return;
        }

        _sinceTap += Time.DeltaTime;
        if (opener.openBag is not { } bag || _sinceTap < SecondsPerTap || _taps >= TapsFor(view, bag))
        {
            return;
        }

        _sinceTap = 0f;
        _taps++;
        bag.secondsSinceLastClick = bag.minSecondsBetweenClicks;
        bag.OnClick();
    }

    // The closed bag takes none, the first prize the opening tap, the summary one tap per prize after it.
    private static int TapsFor(string view, OpenBag bag) => view switch
    {
        "Reveal" => 1,
        "Summary" => bag.numClicks == 0 ? 1 : bag.bagPrizes.Count + 1,
        _ => 0,
    };
}
