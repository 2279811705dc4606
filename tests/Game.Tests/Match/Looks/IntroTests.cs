/*
 * Follows the intro from the scene load to its removal, and checks the texts, music and log
 * entries that go with it. The timeline test samples the three boxes on every frame and reduces
 * the samples to first and last times; the directions tests skip the scene's own box and ask a new
 * one for its texts. Much of the input is shared static state: the current GamePlaySetup,
 * Player.GameplaySettings, the player's records and Services.Team. It must therefore be set before
 * the code that reads it, and the tests that write Player.GameplaySettings clear it again.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>The seconds before play: the intro's timeline in a practice and in the tutorial, and what its first box says.</summary>
public sealed class IntroTests
{
    /// <summary>A team the party service would report as playing without time or goal limit.</summary>
    private sealed class EndlessTeam : Darevev.Team
    {
        public override bool IsValid => true;

        public override bool IsEndless => true;
    }

    /// <summary>
    /// Gives the first and last sampled times at which a box was visible, or -1 for both if it
    /// never was. Samples of hidden at 0, shown at 0.1 and 0.2, and hidden at 0.3 give (0.1, 0.2).
    /// A gap in between would go unnoticed, and the end is the last visible frame, not the first
    /// hidden one.
    /// </summary>
    private static (float From, float To) Shown(List<(float At, bool Shown)> samples)
    {
        var on = samples.Where(s => s.Shown).Select(s => s.At).ToList();
        return on.Count == 0 ? (-1f, -1f) : (on[0], on[^1]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Directions_then_the_match_up_then_the_start_message_then_nothing(bool tutorial, bool named)
    {
        using var match = new MatchDriver(basketball: !tutorial);
        // Constructing the setup is enough to make it the current one, so the object itself is
        // dropped. It has to happen before the scene loads.
        if (tutorial) _ = new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOnly, 1, true, false);
        else MatchDriver.PracticeSetup();
        Quillon.Game.App.Records.PlayerJSON.Instance.username = named ? "Quinn" : string.Empty;
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        GamePlayIntro? intro = null;
        // The condition also stores the intro it finds. Timing starts at that frame, so the time
        // spent loading does not count.
        match.Driver.StepUntil(() => (intro = match.Driver.Engine.FindObjectOfType<GamePlayIntro>()) != null, 3000);
        Assert.NotNull(intro);
        var boxes = new[] { intro.directionsBox!, intro.teamMatchupBox!, intro.startMsgBox! };
        var samples = boxes.Select(_ => new List<(float, bool)>()).ToArray();
        double start = match.Driver.Engine.Time.Elapsed;
        float gone = -1f;
        (string Home, string Away) names = ("", "");
        // The loop runs to 7.5 s, well past the expected end at about 6.4 s, so a late removal is
        // still caught and measured.
        while (match.Driver.Engine.Time.Elapsed - start < 7.5)
        {
            float at = (float)(match.Driver.Engine.Time.Elapsed - start);
            // Boxes are read only while the intro lives. After that only the first frame without
            // it is noted, and -1 means it has not gone yet.
            if (!intro.IsAlive)
            {
                if (gone < 0f) gone = at;
            }
            else
            {
                for (int i = 0; i < boxes.Length; i++) samples[i].Add((at, boxes[i].ActiveInHierarchy));
                // The names are read while the match-up box is visible, and the last reading is
                // kept for the check after the loop.
                if (boxes[1].ActiveInHierarchy) names = (intro.homeNames!.Text, intro.awayNames!.Text);
            }

            match.Driver.StepFrame();
        }

        var (directionsFrom, directionsTo) = Shown(samples[0]);
        Assert.Equal(0f, directionsFrom, 2);
        // In the tutorial the directions stay up until about 4.85 s, taking over the time of the
        // match-up, which never appears. In a practice they give way at about 2 s. The start
        // message comes at the same time in both.
        Assert.InRange(directionsTo, tutorial ? 4.8f : 1.95f, tutorial ? 4.86f : 2.01f);
        var (matchupFrom, matchupTo) = Shown(samples[1]);
        if (tutorial) Assert.Equal(-1f, matchupFrom);
        else
        {
            Assert.InRange(matchupFrom, 2f, 2.05f);
            Assert.InRange(matchupTo, 3.8f, 3.86f);
            Assert.Equal((named ? "Quinn  ·  Bot 1" : "You  ·  Bot 1", "Bot 2  ·  Bot 3"), names);
        }

        Assert.InRange(Shown(samples[2]).From, 4.85f, 4.9f);
        Assert.InRange(gone, 6.4f, 6.45f);
        Assert.Single(AnalyticsManager.Instance.Events, e => e.Name == "GAMEINTRO");
    }

    [Theory]
    // The setup (B basketball, S soccer, H hockey; T tutorial, P practice, E endless; K in the soccer edition), the goal
    // limit; the box's texts.
    [InlineData("S T K", 3, "LEARN", "Defense, passing, and scoring!")]
    [InlineData("B P", 12, "QUILLON", "Practice jumping, shooting, and scoring!")]
    [InlineData("B", 21, "QUILLON", "First to 21 points!")]
    [InlineData("S", 5, "QUILLON", "First to 5 goals!")]
    [InlineData("S K", 3, "KELVORA", "First to 3 goals!")]
    [InlineData("S E K", 3, "KELVORA", "No time or goal limit!")]
    [InlineData("B E", 12, "QUILLON", "No time or goal limit!")]
    [InlineData("H", 3, "", "")]
    public void The_directions_say_what_wins_this_match(string setup, int goalLimit, string heading, string line)
    {
        using var match = new MatchDriver();
        if (setup.Contains('K')) GameEdition.Soccer.Install(match.Driver.Engine);
        // The mode is the first letter of the setup, so it must lead the string; the other letters
        // are found anywhere in it. Any first letter but B and S means hockey.
        var mode = setup[0] switch { 'B' => GamePlaySetup.GameMode.Basketball, 'S' => GamePlaySetup.GameMode.Soccer, _ => GamePlaySetup.GameMode.Hockey };
        _ = new GamePlaySetup(mode, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOnly, 4, setup.Contains('T'), setup.Contains('P'));
        if (setup.Contains('E')) Darevev.Services.Team = new SceneObject("Team", match.Driver.Engine).AddComponent<EndlessTeam>();
        Player.GameplaySettings = new GameplaySettingsDuel { GoalLimit = goalLimit };
        var box = new SceneObject("Directions", match.Driver.Engine).AddComponent<GamePlayDirectionsBox>();

        // The limit is named only in a match that is neither tutorial, practice nor endless: "B E"
        // with a limit of 12 still says there is none.
        var texts = box.Texts();

        // The static settings are cleared before the assertion, so a failed check does not leave
        // this row's limit behind for other tests.
        Player.GameplaySettings = null;
        Assert.Equal((heading, line), texts);
    }

    /// <summary>A match after a practice promises its own limit, never the practice's the figures last read.</summary>
    [Fact]
    public void After_a_practice_the_directions_give_the_limit_of_the_match_being_played()
    {
        using var match = new MatchDriver();
        MatchDriver.PracticeSetup();
        match.LoadMatchAndWaitForViews(5);
        int practice = Player.GameplaySettings!.GoalLimit;

        MatchDriver.RankedSetup();
        match.LoadMatchAndWaitForViews(5);
        var context = match.Context!;
        // The expected limit is read from the settings asset of the running match's own frame,
        // independently of Player.GameplaySettings.
        int limit = ((GameplaySettingsDuel)context.PredictedFrame.FindAsset(context.GetGameplay().Settings)!).GoalLimit;
        // Puts the practice's limit back as a stale value, so the box passes only if it prefers
        // the running match.
        Player.GameplaySettings = new GameplaySettingsDuel { GoalLimit = practice };
        var box = new SceneObject("Directions", match.Driver.Engine).AddComponent<GamePlayDirectionsBox>();

        var (_, line) = box.Texts();

        Player.GameplaySettings = null;
        // If both limits were equal, the text could not show which one was used.
        Assert.NotEqual(practice, limit);
        Assert.Equal("First to " + limit + " points!", line);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_music_turns_to_the_matchs_at_a_quarter_unless_music_is_off(bool musicOff, int plays)
    {
        using var match = new MatchDriver();
        MatchDriver.PracticeSetup();
        PlayerSettingsJSON.Instance.musicOff = musicOff;
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        match.Driver.StepUntil(() => match.Driver.Engine.FindObjectOfType<GamePlayIntro>() != null, 3000);
        // Plays up to the intro's appearance are counted here and skipped below, so only those
        // that start during the next 2.2 s are judged. That span just passes the change from
        // directions to match-up at about 2 s.
        int before = match.Driver.SoundsPlayed.Count(s => s.Clip == "gameMusic");

        match.Driver.StepSeconds(2.2);

        var music = match.Driver.SoundsPlayed.Where(s => s.Clip == "gameMusic").Skip(before).ToList();
        Assert.Equal(plays, music.Count);
        if (plays > 0) Assert.Equal(GamePlayIntro.MatchMusicVolume, music[0].Volume, 3);
    }

    [Fact]
    public void The_intro_is_logged_once_more_for_a_party()
    {
        using var match = new MatchDriver();
        Darevev.Services.Team = new SceneObject("Team", match.Driver.Engine).AddComponent<EndlessTeam>();
        var intro = new SceneObject("Intro", match.Driver.Engine).AddComponent<GamePlayIntro>();
        // Events logged before the call are skipped, leaving just the pair this call makes: the
        // plain one first, then the party one with equal parameters.
        int before = AnalyticsManager.Instance.Events.Count;

        intro.LogGamePlayIntro();

        var logged = AnalyticsManager.Instance.Events.Skip(before).ToList();
        Assert.Equal(["GAMEINTRO", "GAMEINTRO_IN_PARTY"], logged.Select(e => e.Name));
        Assert.Equal(logged[0].Parameters, logged[1].Parameters);
    }
}
