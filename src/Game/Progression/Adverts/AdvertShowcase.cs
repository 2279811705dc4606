using System.Collections;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// A development switch for looking at the adverts in the real window: "-advert-showcase results-advert",
/// "results-cover", "bag-advert" or "bag-cover" opens, once the menus are up and logged in, the prize screen or the
/// bag's mystery-item offer and then plays a house advert over it, or puts up the cover that waits when no video
/// is ready. Adverts must be set up for the installation (its key file and at least 3 wins).
/// </summary>
public sealed class AdvertShowcase : Component
{
    public const string Argument = "-advert-showcase";
    public const float SettleSeconds = 0.5f;

    public static readonly IReadOnlyList<string> Names = ["results-advert", "results-cover", "bag-advert", "bag-cover"];

    private static ref bool _done => ref _doneRun.Value;
    private static readonly RunLocal<bool> _doneRun = new();

    public string shown = string.Empty;

    public static void AddTo(Quillon.Engine.Scenes.Scene scene)
    {
        string? name = Darevev.ApplicationUtility.GetCommandLineArgument(Argument);
        if (_done || name is null || !Names.Contains(name)) return;
        new SceneObject(nameof(AdvertShowcase), scene.Engine).AddComponent<AdvertShowcase>().shown = name;
    }

    protected override void OnStart() => StartRoutine(Show());

    private IEnumerator Show()
    {
        while (MainUiManager.Live is null || PlayFabManager.instance is not { IsClientLoggedIn: true })
        {
            yield return null;
        }

        yield return new WaitSeconds(SettleSeconds);
        _done = true;
        var mediation = AdMediation.Instance;
        yield return new WaitUntil(() => mediation.IsVidAvail);
        if (shown.StartsWith("results", StringComparison.Ordinal))
        {
            GameResultsSetup.Instance = new GameResultsSetup(GameResultsSetup.GameResultType.Won, 60, [new Quillon.Game.Match.PlayerStats { IsLocal = true }], null, string.Empty);
            MainUiManager.SetToScreen(MainUiScreen.GameResultsPrizes);
            yield return new WaitSeconds(2.5f);
        }
        else
        {
            var menus = MainUiManager.Live!;
            menus.ShowModal(MainUiModal.OpenBag);
            if (menus.GetModal(MainUiModal.OpenBag) is { } bag) MysteryBox.Build(bag);
            yield return new WaitSeconds(2.5f);
        }

        if (shown.EndsWith("cover", StringComparison.Ordinal))
        {
            // What the player sees when he asks for a video and none is ready.
            mediation.collectingVidRewButton = CollectingVidRewButton.Show(Engine);
        }
        else
        {
            mediation.PlayVid(shown.StartsWith("results", StringComparison.Ordinal) ? "POSTGAME_TOKENS" : "MYSTERY_BOX");
        }
    }
}
