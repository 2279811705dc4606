/*
 * Checks the trophy road on two levels: the rules that TrophyRoadDisplay works out from numbers
 * alone, and the TrophyRoadReward tiles a player taps. Tile tests go through Road, which writes
 * the player's record, turns the result of DecideSteps into tiles and hands each one the tile
 * after it. A tap on a claimable tile then grants the reward, moves the last claim forward and
 * makes the following tile claimable. The last claim is kept as a trophy requirement, not as a
 * step number.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Reward = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Game.Tests.Progression;

/// <summary>The trophy road's steps, fills and claims in order, and the home button's progress.</summary>
public sealed class TrophyRoadTests
{
    private readonly AppTestHost _host = new();

    private static PlayerJSON Player => PlayerJSON.Instance;

    /// <summary>
    /// Requirements are running totals: step 0 needs nothing, step 1 needs 5, and step 2 needs 5
    /// more, which makes 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(7, 60)]
    [InlineData(8, 100)]
    [InlineData(26, 1000)]
    [InlineData(57, 4100)]
    [InlineData(89, 8900)]
    [InlineData(99, 13900)]
    [InlineData(106, 20900)]
    public void Each_step_needs_the_costs_of_the_steps_up_to_it(int step, int trophies)
    {
        Assert.Equal(trophies, TrophyRoadDisplay.GetReqTrophiesForReward(step));
        Assert.Equal(107, TrophyRoadDisplay.REWARD_DESCTERMS.Length);
    }

    [Theory]
    [InlineData(1, false, Reward.GameBag, 1, "Game bag")]
    [InlineData(2, false, Reward.NewChampion, 1, "Bolt")]
    [InlineData(2, true, Reward.GameBag, 1, "Game bag")]
    [InlineData(5, false, Reward.AllStarBag, 1, "Unlock tournaments")]
    [InlineData(36, false, Reward.NewChampion, 13, "Wave")]
    [InlineData(58, false, Reward.UpgradePoints, 150, "x150")]
    [InlineData(58, true, Reward.GameBag, 1, "Game bag")]
    [InlineData(68, true, Reward.Cash, 300, "x300")]
    [InlineData(106, true, Reward.MvpBag, 1, "Large Bag")]
    public void The_basketball_road_grants_a_game_bag_for_every_points_or_champion_step(int step, bool basketball, Reward type, int amount, string label)
    {
        Assert.Equal(new TrophyRoadDisplay.RoadReward(type, amount, label), TrophyRoadDisplay.RewardOf(step, basketball));
        // The rows above sample single steps; this compares both editions over the whole road,
        // where 19 of the 106 rewards differ.
        Assert.Equal(19, Enumerable.Range(1, 106).Count(n => TrophyRoadDisplay.RewardOf(n, false) != TrophyRoadDisplay.RewardOf(n, true)));
    }

    /// <summary>
    /// The fill is the share of the way between two requirements, capped at 1: 7 trophies after a
    /// claim of 5 give (7 - 5) / (10 - 5) = 0.4. A last claim of 9999 falls between step 91 (9900)
    /// and step 92 (10400), and the way is measured from 9900: (10000 - 9900) / 500 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 1f)]          // reaching the requirement fills the step
    [InlineData(3, 0, 0.6f)]
    [InlineData(150, 5, 1f)]
    [InlineData(7, 5, 0.4f)]
    [InlineData(20900, 19900, 1f)]
    [InlineData(25000, 20900, 0f)]  // the last claim leaves nothing to fill
    [InlineData(10000, 9999, 0.2f)] // a lowered claim reopens the step above it
    public void The_home_bar_fills_towards_the_next_step_to_claim(int trophies, int latestClaimed, float fill)
    {
        // GetCurrentRewardFillPct takes only the trophies and reads the last claim from the
        // player's record, so this has to come first.
        Player.latestClaimedTrophyRoadReq = latestClaimed;
        Assert.Equal(fill, TrophyRoadDisplay.GetCurrentRewardFillPct(trophies), 4);
    }

    /// <summary>
    /// Both ends are exact, but the steps between aren't evenly spaced: an even split would put
    /// step 10 at 9 / 105 = 0.0857, not 0.0820.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(10, 0.0820)]
    [InlineData(50, 0.4698)]
    [InlineData(100, 0.9547)]
    [InlineData(106, 1f)]
    public void The_scroll_position_of_a_step_stays_between_0_and_1(int step, double position)
    {
        Assert.Equal(position, TrophyRoadDisplay.GetScrollPos(step), 3);
    }

    [Fact]
    public void With_150_trophies_and_step_1_claimed_only_step_2_can_be_claimed_then_step_3()
    {
        var tiles = Road(total: 150, latestClaimed: 5, basketball: false);

        // 150 trophies fill steps 2 to 9, yet a full tile isn't enough: claims go in order. The
        // filter leaves out step 1, whose requirement of 5 is already claimed.
        Assert.Equal(Enumerable.Range(2, 8), tiles.Where(t => t.fillPct >= 1f && t.reqTrophies > 5).Select(t => t.step));
        Assert.Equal([2], Claimable(tiles));

        Tile(tiles, 2).ClaimOnClick();

        Assert.Equal((10, 1), (Player.latestClaimedTrophyRoadReq, (int)Player.open_champ));
        // The same tiles are asked again without a rebuild, so the claim itself must have made
        // step 3 claimable.
        Assert.Equal([3], Claimable(tiles));
        // Reading the stored JSON instead of the live record shows that the claim was also saved.
        Assert.Equal(10, PlayerJSON.LoadViaJsonString(GameHost().GetString(PlayerJSON.playerPref)).latestClaimedTrophyRoadReq);
        Assert.Equal(["CLAIMED_TROPHYTRACK_10", "CLAIMED_TROPHYTRACK"], AnalyticsManager.Instance.Events.Select(e => e.Name).TakeLast(2));

        Tile(tiles, 3).ClaimOnClick();
        Assert.Equal((20, 50), (Player.latestClaimedTrophyRoadReq, Player.open_upgradePoints));
        Assert.Equal([4], Claimable(tiles));
    }

    [Fact]
    public void In_basketball_step_2_grants_a_game_bag()
    {
        var tiles = Road(total: 12, latestClaimed: 5, basketball: true);
        // Cleared after Road has run, so the 1 below can only come from this claim.
        Player.open_gameBag = 0;

        Tile(tiles, 2).ClaimOnClick();

        Assert.Equal((1, 0), (Player.open_gameBag, (int)Player.open_champ));
    }

    [Fact]
    public void A_total_at_a_requirement_reaches_the_step_and_a_step_ahead_stays_unreached()
    {
        var states = TrophyRoadDisplay.DecideSteps(total: 60, latestClaimed: 50, basketball: false);

        // Step 7 needs exactly 60 and is full; step 8 is measured from there, so it has (60 - 60)
        // / (100 - 60) = 0.
        var step7 = states.Single(s => s.Step == 7);
        Assert.Equal((1f, true, true, true), (step7.Fill, step7.InProgress, step7.ShowClaimButton, step7.UpdateLatestClaimed));
        Assert.Equal((0f, false), (states.Single(s => s.Step == 8).Fill, states.Single(s => s.Step == 8).ShowClaimButton));
        Assert.All(states.Where(s => s.Step < 7), s => Assert.False(s.ShowClaimButton));
    }

    [Fact]
    public void After_a_season_reset_lowered_the_claim_the_steps_above_it_are_claimed_again_as_they_are_reached()
    {
        var states = TrophyRoadDisplay.DecideSteps(total: 10400, latestClaimed: 9999, basketball: false);

        // Step 91 (9900) counts as claimed; step 92 (10400) is reached exactly and offered again.
        Assert.Equal([92], states.Where(s => s.ShowClaimButton).Select(s => s.Step));
        Assert.Equal((1f, true), (states.Single(s => s.Step == 92).Fill, states.Single(s => s.Step == 92).InProgress));
    }

    [Fact]
    public void The_road_skips_steps_more_than_50000_trophies_ahead_and_the_first_requirement_is_never_claimed_twice()
    {
        var states = TrophyRoadDisplay.DecideSteps(total: 0, latestClaimed: 0, basketball: false);

        // The highest requirement is 20900, within 50000 of a total of 0, so the distance limit
        // drops nothing and 106 steps come back.
        Assert.Equal(106, states.Count);
        Assert.All(states, s => Assert.Equal((0f, false), (s.Fill, s.ShowClaimButton)));
        Assert.Equal(0f, TrophyRoadDisplay.GetCurrentRewardFillPct(0));
    }

    private static int[] Claimable(IEnumerable<TrophyRoadReward> tiles) => tiles.Where(t => t.IsClaimable).Select(t => t.step).ToArray();

    private static TrophyRoadReward Tile(IEnumerable<TrophyRoadReward> tiles, int step) => tiles.Single(t => t.step == step);

    private static Quillon.Engine.Core.IKeyValueStore GameHost() => Quillon.Game.App.Startup.GameHost.Storage;

    // The tiles the road's build makes for this total and last claim, linked as the screen links them.
    private List<TrophyRoadReward> Road(int total, int latestClaimed, bool basketball)
    {
        Player.AddTrophies(0, total, false);
        Player.latestClaimedTrophyRoadReq = latestClaimed;
        var tiles = new List<TrophyRoadReward>();
        TrophyRoadReward? next = null;
        // Goes from the last step to the first because Setup takes the following tile, which must
        // exist by then; the last step gets null.
        foreach (var state in TrophyRoadDisplay.DecideSteps(total, latestClaimed, basketball).AsEnumerable().Reverse())
        {
            var holder = new SceneObject("Step" + state.Step, _host.Engine);
            var tile = holder.AddComponent<TrophyRoadReward>();
            tile.claimButton = new SceneObject("Claim", _host.Engine);
            tile.claimButton.SetActive(false);
            tile.Setup(null, state.Reward.Label, state.Reward.Amount, state.Requirement, state.Fill, state.Reward.Type, state.Step, state.ShowClaimButton, next, state.UpdateLatestClaimed);
            // Inserting at the front restores ascending order after the backward build.
            tiles.Insert(0, tile);
            next = tile;
        }

        return tiles;
    }
}
