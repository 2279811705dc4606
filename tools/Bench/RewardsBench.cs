using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Randomness;
using Quillon.Engine.Storage;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Progression;

namespace Quillon.Tools.Bench;

/// <summary>
/// The reward opener and the bag screen on a headless engine whose storage is the SQLite file the game keeps, so
/// every save is a real write.
/// </summary>
internal sealed class RewardsStage : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-rewards-bench-" + Guid.NewGuid().ToString("N"));
    private readonly SqliteKeyValueStorage _storage;

    public RewardsStage()
    {
        var clock = new ManualClock();
        Engine = new GameEngine(clock);
        _storage = SqliteKeyValueStorage.InFolder(_folder);
        Engine.Storage = _storage;
        Engine.SetService(new EngineRandom(20240506));
        LoadApp.ChooseEdition("soccer");
        Opener = RewardOpener.Create(new SceneObject("Canvas", Engine), CusItemsCatalogue.Shared());
        Opener.calledOpenRewardsAtStart = true;
        _clock = clock;
        Frame();
    }

    private readonly ManualClock _clock;

    /// <summary>One engine frame, which also lets go of the reveals the calls destroyed.</summary>
    public void Frame()
    {
        _clock.Advance(0.02);
        Engine.RunFrame();
    }

    public GameEngine Engine { get; }

    public RewardOpener Opener { get; }

    public void Dispose()
    {
        _storage.Dispose();
        Directory.Delete(_folder, true);
    }
}

/// <summary>One game bag drawn and awarded, the pending count, prizes and counters saved to SQLite in one write.</summary>
public static class BagDrawBench
{
    public const string Name = "bag-draw";

    public static int Run(int bags = 2000)
    {
        using var stage = new RewardsStage();
        var bag = stage.Opener.openBag!;
        var player = PlayerJSON.Instance;
        player.totalGameBagsOpened = 10;
        bag.bagType = RewardOpener.RewardType.GameBag;
        double us = HarnessTiming.Time(bags, () =>
        {
            player.open_gameBag = 1;
            bag.InstantiatePrizes();
        });
        HarnessTiming.Report("bag-draw: one game bag drawn and awarded against SQLite storage", us);
        return player.totalGameBagsOpened > bags ? 0 : 1;
    }
}

/// <summary>
/// A full queue (a champion, cash, gold, strength points, one bag of each kind, the VIP offer and a logo) opened to
/// the end, one call per reward, each call saving the record to SQLite; one engine frame per queue is counted in.
/// </summary>
public static class OpenRewardsBench
{
    public const string Name = "open-rewards";
    private const int CallsPerQueue = 10;

    public static int Run(int queues = 300)
    {
        using var stage = new RewardsStage();
        var opener = stage.Opener;
        var player = PlayerJSON.Instance;
        string logo = CusItemsCatalogue.Shared().CusItemList.FirstOrDefault(i => i.Type == CusItem.TypeEnum.logos)?.Id ?? string.Empty;
        int drained = 0;
        double us = HarnessTiming.Time(queues, () =>
        {
            (player.open_champ, player.open_cash, player.open_gold, player.open_upgradePoints) = (ChampionInfo.Character.Hoopster, 50, 7, 20);
            (player.open_mvpBag, player.open_allStarBag, player.open_gameBag, player.open_vipPromo, player.open_cusItem_logo) = (1, 1, 1, true, logo);
            for (int call = 0; call < CallsPerQueue; call++)
            {
                opener.OpenRewards();
                if (opener.openUpgradePoints!.SceneObject.ActiveSelf)
                {
                    opener.openUpgradePoints.AwardToChamp(ChampionInfo.Character.Kicker);
                    opener.openUpgradePoints.SceneObject.SetActive(false);
                }

                if (opener.openBag!.SceneObject.ActiveSelf)
                {
                    opener.openBag.InstantiatePrizes();
                    opener.openBag.SceneObject.SetActive(false);
                }
            }

            stage.Frame();
            drained += player.open_gameBag == 0 && player.open_cash == 0 && !player.open_vipPromo ? 1 : 0;
        });
        HarnessTiming.Report("open-rewards: one OpenRewards call over a full queue, against SQLite storage", us / CallsPerQueue);
        return drained > 0 ? 0 : 1;
    }
}
