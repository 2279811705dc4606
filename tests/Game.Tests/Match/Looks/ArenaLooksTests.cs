/*
 * Checks the arena's parts one at a time on a bare engine driver: stadium choice and loading,
 * fans, hoops and nets, fireworks and crowd noise. Driver starts a basketball run and Gym builds
 * two wired hoops on top of it; only the test of all built pitches loads a whole match. Most timed
 * rules are checked by stepping to just before and just after the expected moment. Several of the
 * values involved are static, such as the map selection, the average frame rate and the count of
 * departed fans, so tests set them first and some put them back.
 */
using Quillon.Engine.Animation;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Game.App.Audio;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>The arena's rules: which stadium the flags choose, the crowd by memory, hoops, nets and fireworks.</summary>
public sealed class ArenaLooksTests
{
    /// <summary>
    /// The run is started as basketball, which the swoosh of the fireworks depends on. A test that
    /// needs soccer has to build its own driver.
    /// </summary>
    private static EngineDriver Driver()
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: true, TimeProvider.System);
        return driver;
    }

    /// <summary>
    /// Each template's map is its place in FlagOrder, which is where the expected numbers below
    /// come from. The large goals' template has none, so it can only take over a map from another
    /// flag.
    /// </summary>
    private static readonly StadiumTemplate[] Templates = StadiumLoader.FlagOrder
        .Select((flag, i) => new StadiumTemplate { Flag = flag, Path = "Stadiums/" + flag, Map = flag == "stadium04_largeGoals" ? null : i })
        .ToArray();

    /// <summary>
    /// The order of FlagOrder counts, not the order of setting: stadium05 set before stadium01
    /// still wins, with map 6. The large goals' flag alone chooses its template but leaves the map
    /// at -1, as no other flag supplies one.
    /// </summary>
    [Theory]
    [InlineData("", null, -1)]
    [InlineData("stadium01", "stadium01", 0)]
    [InlineData("stadium05,stadium01", "stadium05", 6)]
    [InlineData("stadium02,stadium01_tutorial", "stadium01_tutorial", 2)]
    [InlineData("stadium03,stadium03_soccer", "stadium03_soccer", 4)]
    // The large goals' template keeps the map of the flag before it.
    [InlineData("stadium04,stadium04_largeGoals", "stadium04_largeGoals", 5)]
    [InlineData("stadium04_largeGoals", "stadium04_largeGoals", -1)]
    public void The_last_flag_in_order_chooses_the_stadium_and_its_map(string flags, string? chosen, int map)
    {
        var driver = Driver();
        var loader = new SceneObject("StadiumLoader", driver.Engine).AddComponent<StadiumLoader>();
        loader.templates = Templates;
        foreach (string flag in flags.Split(',', StringSplitOptions.RemoveEmptyEntries)) loader.SetFlag(flag);

        var (template, index) = loader.Choose();

        Assert.Equal(chosen, template?.Flag);
        Assert.Equal(map, index);
    }

    /// <summary>
    /// No templates are assigned, so the refusal comes from SetFlag itself and not from a later
    /// search in Choose.
    /// </summary>
    [Fact]
    public void An_unknown_stadium_flag_is_refused_by_name()
    {
        var driver = Driver();
        var loader = new SceneObject("StadiumLoader", driver.Engine).AddComponent<StadiumLoader>();

        var error = Assert.Throws<InvalidDataException>(() => loader.SetFlag("stadium9"));

        Assert.Contains("\"stadium9\"", error.Message);
    }

    /// <summary>
    /// The authored chance of 40 comes back only in the row of 1500 MB; in the other rows the
    /// memory replaces it with 75, 25 or 10.
    /// </summary>
    [Theory]
    [InlineData(6000, 40, 75)]
    [InlineData(3500, 40, 25)]
    [InlineData(2500, 40, 10)]
    [InlineData(1500, 40, 40)]
    public void The_crowd_thins_by_the_devices_memory(int memoryMb, int authored, int chance) =>
        Assert.Equal(chance, Fan.ChanceForMemory(memoryMb, authored));

    /// <summary>
    /// An ordinary fan with a chance of 40 stays on a roll of 30 and goes on 41. A referee stays on
    /// 41, and even on 99 with a chance of 1, but a chance of 0 removes him too.
    /// </summary>
    [Theory]
    [InlineData(30, 40, false, true)]
    [InlineData(41, 40, false, false)]
    [InlineData(41, 40, true, true)]
    [InlineData(99, 1, true, true)]
    [InlineData(1, 0, true, false)]
    public void A_referee_survives_any_roll_unless_the_chance_is_0(int roll, int chance, bool isRef, bool survives) =>
        Assert.Equal(survives, Fan.Survives(roll, chance, isRef));

    /// <summary>
    /// Builds the hoops of teams 0 and 1 at -12 and 12 along the pitch and returns nets and rims
    /// indexed by team. The hoops are handed to the gym before the one frame that is stepped.
    /// </summary>
    private static (EngineDriver Driver, BasketballGym Gym, Animator[] Nets, ShakeEffect[] Rims) Gym()
    {
        var driver = Driver();
        var nets = new Animator[2];
        var rims = new ShakeEffect[2];
        var hoops = new Hoop?[2];
        for (int team = 0; team < 2; team++)
        {
            var hoopObject = new SceneObject("Hoop" + team, driver.Engine);
            hoopObject.Transform.Position = new System.Numerics.Vector3(0f, 3f, team == 0 ? -12f : 12f);
            var hoop = hoopObject.AddComponent<Hoop>();
            var rim = SceneObject.Create("Rim", hoopObject);
            hoop.rim = rim.Transform;
            rims[team] = hoop.rimShakeEffect = rim.AddComponent<ShakeEffect>();
            // Without a pause between shakes, two hits in the same frame both count.
            hoop.rimShakeEffect.MinSecBetweenShakes = 0f;
            nets[team] = hoop.netAnimController = SceneObject.Create("Net", hoopObject).AddComponent<Animator>();
            nets[team].Controller = Hoop.NetController;
            hoops[team] = hoop;
        }

        var gym = new SceneObject("BasketballGym", driver.Engine).AddComponent<BasketballGym>();
        gym.hoops = hoops;
        driver.StepFrame();
        return (driver, gym, nets, rims);
    }

    [Fact]
    public void A_goal_drops_its_teams_net_and_goal_minus_1_plays_the_last_teams_again()
    {
        var (_, gym, nets, _) = Gym();

        gym.Goal(1);
        // The trigger is consumed here so that finding it set again after Goal(-1) proves a second
        // drop and not a leftover of the first.
        Assert.True(nets[1].ConsumeTrigger("Goal"));
        gym.Goal(-1);

        Assert.True(nets[1].ConsumeTrigger("Goal"));
        Assert.False(nets[0].ConsumeTrigger("Goal"));
        Assert.Equal(2, gym.GoalEffects);
    }

    [Fact]
    public void Two_rim_hits_shake_the_near_rim_twice_and_leave_the_far_one()
    {
        var (_, gym, _, rims) = Gym();
        // The hit lies half a unit from team 0's rim and about 24 units from the other, so the
        // nearer rim is beyond doubt.
        var near = rims[0].Transform.Position + new System.Numerics.Vector3(0.5f, 0f, 0f);

        gym.BallHitRim(near);
        gym.BallHitRim(near);

        Assert.Equal((2, 0), (rims[0].Shakes, rims[1].Shakes));
    }

    /// <summary>
    /// Samples the stretch over 60 frames, which must be enough for the whole drop and the return
    /// to exactly 0.
    /// </summary>
    [Fact]
    public void The_dropped_net_stretches_down_then_springs_back_to_rest()
    {
        var driver = Driver();
        var holder = new SceneObject("Hoop", driver.Engine);
        var net = holder.AddComponent<HoopNet>();
        net.animator = holder.AddComponent<Animator>();
        net.animator.Controller = Hoop.NetController;
        net.net = SceneObject.Create("Net", holder).Transform;

        net.animator.SetTrigger("Goal");
        var stretch = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            driver.StepFrame();
            stretch.Add(net.Stretch);
        }

        // The index of the largest stretch times the frame length gives the moment of the deepest
        // point in seconds, expected between 0.15 and 0.35.
        int deepest = stretch.IndexOf(stretch.Max());
        Assert.InRange(stretch.Max(), 0.3f, net.dropStretch);
        Assert.InRange(deepest * (float)driver.FrameSeconds, 0.15f, 0.35f);
        Assert.Equal(0f, stretch[^1]);
        Assert.False(net.IsDropping);
        Assert.Equal(1f, net.net.LocalScale.Y, 4);
    }

    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 1, 0)]
    public void Fireworks_show_again_10_s_later_for_the_replay_with_a_swoosh_in_basketball(bool again, int shows, int swooshes)
    {
        var driver = Driver();
        // The sounds are registered first so that the swoosh can be found by its clip name in the
        // driver's list of played sounds.
        Quillon.Game.App.Audio.SoundTemplates.Register(driver.Engine);
        var holder = new SceneObject("GoalFireworks", driver.Engine);
        var fireworks = holder.AddComponent<GoalFireworks>();
        fireworks.particleSystems = [holder.AddComponent<ParticleBurst>()];
        fireworks.localColors = [Quillon.Engine.Geometry.Color.Yellow];
        fireworks.otherColors = [Quillon.Engine.Geometry.Color.Red];

        fireworks.ShowFireworks(again, localSideScored: false);
        // The other side scored, so the burst takes its colour from otherColors.
        Assert.Equal(Quillon.Engine.Geometry.Color.Red, fireworks.particleSystems[0]!.StartColor);
        // At 9.9 seconds there must still be one show; the further 0.3 seconds pass the ten-second
        // mark, where only the row with a repeat gets its second.
        driver.StepSeconds(9.9);
        Assert.Equal(1, fireworks.Shows);
        driver.StepSeconds(0.3);

        Assert.Equal(shows, fireworks.Shows);
        Assert.Equal(swooshes, driver.SoundsPlayed.Count(s => s.Clip == "swoosh"));
    }

    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(5, 0.25f)]
    public void The_stadium_loads_sooner_for_a_new_player_and_tells_the_map_a_second_later(int wins, float loadsAfter)
    {
        var driver = Driver();
        Quillon.Game.App.Records.PlayerJSON.Instance.totalWins = wins;
        driver.StepSeconds(0.05);
        // The clock has already moved when the loader is made, so delays are measured from this
        // moment and not from zero.
        float enabledAt = (float)driver.Engine.Time.Elapsed;
        var loader = new SceneObject("StadiumLoader", driver.Engine).AddComponent<StadiumLoader>();
        loader.templates = Templates;
        loader.SetFlag("stadium02");

        driver.StepUntil(() => loader.loadedStadium, 600);
        float loadedAfter = (float)driver.Engine.Time.Elapsed - enabledAt;
        Assert.InRange(loadedAfter, loadsAfter - 0.06f, loadsAfter + 0.06f);
        Assert.Equal(-1, Quillon.Game.Match.MapSelectingBox.FinalizedSelection);
        // Steps to 1.05 seconds after the loader was made, whatever the loading took: after a load
        // at 0.25 seconds, 0.80 remain. The second before the map is told thus counts from the
        // loader's start, not from the end of loading.
        driver.StepSeconds(1.05 - loadedAfter);

        Assert.Equal(1, Quillon.Game.Match.MapSelectingBox.FinalizedSelection);
        // The selection is static, so it goes back to -1 for the tests that follow.
        Quillon.Game.Match.MapSelectingBox.FinalizedSelection = -1;
    }

    /// <summary>
    /// The checks at 0.45 and 0.55 seconds enclose the start of the fade. Two more seconds at 0.03
    /// a second add 0.06 to the volume read at that point; with sound off the authored 0.35 stays.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_crowd_fades_in_at_0_03_a_second_half_a_second_in_and_never_with_sound_off(bool soundOff, bool plays)
    {
        var driver = Driver();
        Quillon.Game.App.Records.PlayerSettingsJSON.Instance.soundOff = soundOff;
        var holder = new SceneObject("GameNoise", driver.Engine);
        var noise = holder.AddComponent<GameNoise>();
        noise.backgroundCrowd = holder.AddComponent<Quillon.Engine.Audio.AudioSource>();
        noise.backgroundCrowd.Volume = 0.35f;
        noise.backgroundSqueaks = holder.AddComponent<Quillon.Engine.Audio.AudioSource>();

        driver.StepSeconds(0.45);
        Assert.False(noise.isFadingCrowdIn);
        driver.StepSeconds(0.1);
        Assert.Equal(plays, noise.isFadingCrowdIn);
        float from = noise.backgroundCrowd.Volume;
        driver.StepSeconds(2);

        Assert.Equal(plays ? from + 0.06f : 0.35f, noise.backgroundCrowd.Volume, 2);
    }

    /// <summary>
    /// Inactive objects are counted too, so there must be one ArenaGoalEffects for each child of
    /// Fields. The shared instances must nevertheless belong to an active object, or effects would
    /// play on a hidden pitch.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_arena_that_answers_is_the_match_pitchs_though_every_pitch_is_built(bool basketball)
    {
        using var match = new MatchDriver(basketball);
        MatchDriver.PracticeSetup();
        match.LoadMatchAndWaitForViews(basketball ? 5 : 7);

        var built = match.Driver.Engine.FindObjectsOfType<ArenaGoalEffects>(includeInactive: true);
        Assert.Equal(match.Driver.Engine.Find("Fields")!.Transform.ChildCount, built.Count);
        Assert.True(ArenaGoalEffects.Instance!.SceneObject.ActiveInHierarchy);
        Assert.True(ShakeEffectManager.instance!.SceneObject.ActiveInHierarchy);
        if (basketball) Assert.True(BasketballGym.Instance!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_stadium_template_that_cannot_be_made_leaves_the_simple_goals_and_names_its_path()
    {
        var driver = new EngineDriver();
        AppTestHost.StartRun(basketball: false, TimeProvider.System);
        driver.StepSeconds(0.05);
        var goal = new SceneObject("SimpleGoal", driver.Engine);
        // The simple goal starts hidden, so finding it active at the end shows that the failed
        // load switched it on.
        goal.SetActive(false);
        var loader = new SceneObject("StadiumLoader", driver.Engine).AddComponent<StadiumLoader>();
        loader.templates = [new StadiumTemplate { Flag = "stadium01", Path = "Stadiums/Nowhere", Map = 0 }];
        loader.lowPolyGoals = [goal];
        loader.SetFlag("stadium01");

        // The wait is on loadedStadium even though the template fails; whether a stadium was
        // really made has to be read from stadium.
        driver.StepUntil(() => loader.loadedStadium, 600);

        Assert.Null(loader.stadium);
        Assert.True(goal.ActiveSelf);
        Assert.Contains(driver.LogMessages, m => m.Contains("\"Stadiums/Nowhere\" cannot be loaded", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30f, 3)]
    [InlineData(55f, 0)]
    public void Below_the_lowest_frame_rate_fans_leave_one_by_one_and_above_it_they_stay(float averageFps, int gone)
    {
        var driver = Driver();
        // The average frame rate is static and is put back before the assertions, so a failing
        // check does not leave the changed value for other tests.
        float kept = Quillon.Game.App.UI.Fps.lastFpsTotAverage;
        Quillon.Game.App.UI.Fps.lastFpsTotAverage = averageFps;
        Fan.numFansDestroyed = 0;
        driver.StepSeconds(0.05);
        // Referees survive the memory roll, so only the frame rate decides.
        var fans = Enumerable.Range(0, 3).Select(i =>
        {
            var fan = new SceneObject("Fan" + i, driver.Engine).AddComponent<Fan>();
            fan.isRef = true;
            return fan;
        }).ToList();

        // Twelve seconds leave time for all three fans to go in turn at 30 frames a second. Being
        // a referee does not protect them from this rule.
        driver.StepSeconds(12);
        Quillon.Game.App.UI.Fps.lastFpsTotAverage = kept;

        Assert.Equal(gone, fans.Count(f => !f.IsAlive));
        Assert.Equal(gone, Fan.numFansDestroyed);
    }
}
