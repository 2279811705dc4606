/*
 * Plays whole bot matches through BotMatch and checks that they finish, produce goals and repeat
 * exactly. RunToEnd drives each match up to a tick limit and can call back after every tick, which
 * the tests use to gather checksums or the brain states visited. Further tests swap in the
 * practice or tutorial brain and check the rules for seating humans and picking champions. Matches
 * are started anew per test or run and share only the loaded assets.
 */
using Quillon.Lockstep.Assets;
using Quillon.Simulation.Bots;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Bots;

public class BotMatchTests
{
    /// <summary>
    /// RunToEnd returns false when a match is still going at this tick, so a stuck match fails the
    /// test and does not hang it.
    /// </summary>
    private const int TickLimit = 30000;
    private static readonly AssetDatabase Assets = Load();

    [Theory]
    [InlineData(true, new[] { 3, 11, 27 })]
    [InlineData(false, new[] { 2, 3, 4 })]
    public void Bots_play_whole_matches_to_the_end_with_goals_for_both_teams_and_the_same_checksum_every_tick_on_a_rerun(bool basketball, int[] seeds)
    {
        // Goals are added up over the three seeds, because one match may well leave a team without
        // any. A single seed only has to produce some goal.
        int team0 = 0;
        int team1 = 0;
        foreach (int seed in seeds)
        {
            (List<ulong> first, (int, int) score) = Play(basketball, seed);
            (List<ulong> second, (int, int) again) = Play(basketball, seed);

            Assert.Equal(score, again);
            // Equal lengths are checked first, so the loop can index both lists and a longer rerun
            // does not go unnoticed.
            Assert.Equal(first.Count, second.Count);
            for (int t = 0; t < first.Count; t++)
            {
                Assert.True(first[t] == second[t], $"seed {seed}: the checksums part at tick {t + 1}");
            }

            Assert.True(score.Item1 + score.Item2 > 0, $"seed {seed} ended without a goal");
            team0 += score.Item1;
            team1 += score.Item2;
        }

        Assert.True(team0 > 0 && team1 > 0, $"goals over the seeds: {team0} for team 0, {team1} for team 1");
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 5)]
    public void The_sync_test_finds_no_divergence_over_a_whole_bot_match(bool basketball, int seed)
    {
        // Passing syncTestTicks makes the match run on a SyncTestSession, which the cast at the
        // end relies on.
        BotMatch match = BotMatch.Start(Assets, basketball, seed, syncTestTicks: 4);

        // A divergence throws out of the tick; reaching the end is the pass.
        Assert.True(match.RunToEnd(TickLimit), $"still {match.State} after {match.Ticks} ticks");
        Assert.Equal(EGameplayState.Finished, match.State);
        // A session that hardly compared anything would also reach the end, so more checks than
        // half the ticks are required.
        Assert.True(((Quillon.Lockstep.Sessions.SyncTestSession)match.Session).Checks > match.Ticks / 2);
    }

    [Fact]
    public void Idle_humans_are_handed_to_the_bots_and_the_bots_choose_a_play_style()
    {
        BotMatch match = BotMatch.Start(Assets, true, 9);
        // The limit is an absolute tick number, so the ticks already played are added to the 3600
        // of one minute. False means that the match is still running.
        Assert.False(match.RunToEnd(match.Ticks + 60 * 60), "the match ended within a minute");

        int figures = match.Frame.Count<FigureFields>();
        Assert.Equal(4, figures);
        // The loop covers the idle humans' figures too. They can only hold a role and a style from
        // 1 to 5 if bots have taken them over.
        for (int i = 0; i < figures; i++)
        {
            ref readonly FigureFields fields = ref match.Frame.Get<FigureFields>(match.Frame.EntityOf<FigureFields>(i));
            Assert.Equal(ERole.Attacker, fields.AIData.Role);
            Assert.InRange(fields.AIPlayStyle, 1, 5);
        }
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 4)]
    public void Practice_bots_run_the_practice_brain_and_play_a_match_to_its_end(bool basketball, int seed)
    {
        BotMatch match = BotMatch.Start(Assets, basketball, seed, practiceBots: true);
        AssetRef practice = Assets.FindByPath<Quillon.Lockstep.Bots.HFSMRoot>(BotGraphs.PracticePath)!.Ref;
        var visited = new HashSet<string>(StringComparer.Ordinal);
        bool ran = match.RunToEnd(TickLimit, m =>
        {
            for (int i = 0; i < m.Frame.Count<FigureFields>(); i++)
            {
                Quillon.Lockstep.Entities.EntityRef figure = m.Frame.EntityOf<FigureFields>(i);
                // Only figures that sit on a bot's seat and run the practice root are counted.
                // States reached by another brain, such as one steering an idle human, would
                // otherwise blur the result.
                if (m.Frame.Get<GhostFields>(m.Frame.Get<FigureFields>(figure).Owner).IsAI
                    && m.Frame.Get<Quillon.Lockstep.Bots.HFSMAgent>(figure).Root == practice)
                {
                    visited.Add(Quillon.Lockstep.Bots.HFSMManager.GetActiveState(m.Session.Verified, figure)!.Path);
                }
            }
        });

        Assert.True(ran, $"still {match.State} after {match.Ticks} ticks");
        (int team0, int team1) = match.Score;
        Assert.True(team0 + team1 > 0, "a practice match without a goal");
        // States are gathered over the whole match and all practice figures, so each of these has
        // to be reached just once by any of them.
        Assert.Contains("Play/WithBall/Shoot", visited);
        Assert.Contains("Play/OffBall/Support", visited);
        Assert.Contains("Play/OffBall/Tackle", visited);
    }

    [Fact]
    public void The_tutorial_brain_holds_shoots_and_chases_when_it_drives_the_bots()
    {
        BotMatch match = BotMatch.Start(Assets, false, 6);
        // The match is still going after 1000 more ticks, so the brain is exchanged in a running
        // match.
        Assert.False(match.RunToEnd(match.Ticks + 1000), "the match ended before the kick-off");
        AssetRef tutorial = Assets.FindByPath<Quillon.Lockstep.Bots.HFSMRoot>(BotGraphs.TutorialPath)!.Ref;
        for (int i = 0; i < match.Frame.Count<FigureFields>(); i++)
        {
            Quillon.Lockstep.Entities.EntityRef figure = match.Frame.EntityOf<FigureFields>(i);
            if (match.Frame.Get<GhostFields>(match.Frame.Get<FigureFields>(figure).Owner).IsAI)
            {
                // Only bots' seats get the tutorial brain; figures owned by humans keep what they
                // have.
                FigureFields.InitializeAI(match.Session.Verified, figure, ERole.Attacker, tutorial);
            }
        }

        var visited = new HashSet<string>(StringComparer.Ordinal);
        // The result is ignored on purpose: the match may or may not end within 6000 ticks, and
        // only the visited states matter.
        match.RunToEnd(match.Ticks + 6000, m =>
        {
            for (int i = 0; i < m.Frame.Count<FigureFields>(); i++)
            {
                Quillon.Lockstep.Entities.EntityRef figure = m.Frame.EntityOf<FigureFields>(i);
                if (m.Frame.Get<Quillon.Lockstep.Bots.HFSMAgent>(figure).Root == tutorial)
                {
                    visited.Add(Quillon.Lockstep.Bots.HFSMManager.GetActiveState(m.Session.Verified, figure)!.Path);
                }
            }
        });

        // Intersecting with the known states leaves the set unchanged only if it holds no other
        // state. The message lists the visited paths when an unknown one turns up.
        Assert.True(visited.SetEquals(visited.Intersect(TutorialStates)), string.Join(", ", visited));
        Assert.Contains("Play/WithBall/Hold", visited);
        Assert.Contains("Play/WithBall/Shoot", visited);
        Assert.Contains("Play/OffBall/Chase", visited);
        Assert.Contains("Play/OffBall/Support", visited);
    }

    /// <summary>
    /// The states the tutorial brain may be in. A run need not reach all of them, but one outside
    /// this list fails the test.
    /// </summary>
    private static readonly string[] TutorialStates =
    [
        "Start", "Play/WithBall/Hold", "Play/WithBall/WaitForMate", "Play/WithBall/Pass", "Play/WithBall/Shoot",
        "Play/OffBall/Chase", "Play/OffBall/Support", "Play/OffBall/Tackle", "Play/OffBall/Recover",
    ];

    /// <summary>
    /// 0 and 3 lie just outside the accepted counts of 1 and 2. The exception has to carry the
    /// rejected number and name the method.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_bot_match_seats_one_or_two_idle_humans_and_no_other_number(int humans)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BotMatch.Start(Assets, true, 1, humans));
        Assert.Contains("BotMatch.Start", e.Message, StringComparison.Ordinal);
        Assert.Equal(humans, e.ActualValue);
    }

    [Fact]
    public void The_same_seed_seats_the_same_champions_and_different_seeds_vary_them()
    {
        Assert.Equal(BotMatch.PickChampion(12, 3), BotMatch.PickChampion(12, 3));
        int[] picks = Enumerable.Range(0, 64).Select(seed => BotMatch.PickChampion(seed, 0)).ToArray();
        // Over 64 seeds more than 10 different champions must come up, which rules out a pick that
        // barely depends on the seed.
        Assert.True(picks.Distinct().Count() > 10, string.Join(",", picks));
        // Champion numbers start at 0, so the last valid one is TotalChampions - 1.
        Assert.All(picks, p => Assert.InRange(p, 0, Quillon.Simulation.Figures.ChampionCatalogue.TotalChampions - 1));
    }

    /// <summary>
    /// Starts a fresh match on each call, so two calls with one seed are independent runs whose
    /// checksum lists can be compared tick by tick.
    /// </summary>
    private static (List<ulong> Checksums, (int, int) Score) Play(bool basketball, int seed)
    {
        BotMatch match = BotMatch.Start(Assets, basketball, seed);
        var checksums = new List<ulong>(16000);
        Assert.True(match.RunToEnd(TickLimit, m => checksums.Add(m.Frame.CalculateChecksum())), $"seed {seed}: still {match.State} after {match.Ticks} ticks");
        return (checksums, match.Score);
    }

    private static AssetDatabase Load()
    {
        var assets = new AssetDatabase();
        MatchData.LoadAll(MatchData.FindDataRoot(), assets);
        return assets;
    }
}
