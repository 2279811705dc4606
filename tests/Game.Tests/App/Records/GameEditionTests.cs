/*
 * Checks the edition records: how a name finds one, which seats, titles and default match it
 * carries, what setup it builds, and which edition an engine reads. The lookup tests need no host,
 * because the editions are reached through GameEdition itself. Tests that build a setup or ask an
 * engine make an AppTestHost first, and its flag is the start-up's choice that an engine falls
 * back to when none is installed.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Tests.Support;
using Zozaz;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Quillon.Game.Tests.App.Records;

/// <summary>The editions' values, how "--edition" names them, and that a client's views read the edition of their own engine.</summary>
public sealed class GameEditionTests
{
    [Theory]
    [InlineData("basketball", true, 4, "Quillon", "Quillon", GameMode.Basketball, Map.BasketballGym)]
    [InlineData("Soccer", false, 6, "Kelvora", "Tamburo", GameMode.Soccer, Map.Soccer)]
    [InlineData("BASKETBALL", true, 4, "Quillon", "Quillon", GameMode.Basketball, Map.BasketballGym)]
    public void An_edition_is_named_in_any_case_and_carries_its_seats_titles_and_default_match(
        string name, bool basketball, int players, string title, string titleTerm, GameMode mode, Map map)
    {
        var edition = GameEdition.Named(name)!;

        // The fixed 6 is the seat count of a custom game, the same for both editions, while the
        // default seats differ: 4 for basketball and 6 for soccer.
        Assert.Equal((basketball, players, 6, title, titleTerm, mode, map),
            (edition.IsBasketball, edition.TotalPlayersDefault, edition.TotalPlayersCustomGame, edition.TitleName, edition.TitleNameForTranslation, edition.DefaultMode, edition.DefaultMap));
        Assert.Equal(name.ToLowerInvariant(), edition.Name);
    }

    /// <summary>
    /// Unknown, empty and null names give null instead of an exception, so a caller has to handle
    /// null.
    /// </summary>
    [Theory]
    [InlineData("hockey")]
    [InlineData("")]
    [InlineData(null)]
    public void A_name_that_is_no_edition_finds_none(string? name) => Assert.Null(GameEdition.Named(name));

    /// <summary>
    /// The sequences are compared in order, so moving an edition in one list and not in the other
    /// fails here.
    /// </summary>
    [Fact]
    public void The_editions_are_the_ones_the_switch_offers_the_default_first() =>
        Assert.Equal(LoadApp.Editions, GameEdition.All.Select(e => e.Name));

    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 6, true)]
    public void A_new_setup_plays_the_editions_mode_and_map(bool basketball, int players, bool practice)
    {
        _ = new AppTestHost(basketball);
        var edition = basketball ? GameEdition.Basketball : GameEdition.Soccer;

        // The seats come from the caller, not the edition: the basketball row asks for 1 where
        // that edition's default is 4.
        var setup = edition.NewSetup(BotMode.BotsOnly, practice, players, tutorial: !practice);

        Assert.Same(setup, GamePlaySetup.Instance);
        Assert.Equal((edition.DefaultMode, edition.DefaultMap, BotMode.BotsOnly, players, !practice, practice),
            (setup.CurrentGameMode, setup.CurrentMap, setup.CurrentBotMode, setup.TotalPlayers, setup.GoToTutorial, setup.PracticeGame));
    }

    /// <summary>
    /// Two clients side by side, each installed with its own edition while the start-up's choice is the last one made:
    /// each client's controls hint is its own edition's, and an engine with none installed follows the start-up.
    /// </summary>
    [Fact]
    public void Each_client_reads_the_edition_installed_in_its_own_engine()
    {
        // All three hosts start as soccer, so the basketball client can get its answer only from
        // Install, and the plain one shows the fallback.
        var soccer = new AppTestHost(basketball: false);
        var basketball = new AppTestHost(basketball: false);
        var plain = new AppTestHost(basketball: false);
        GameEdition.Soccer.Install(soccer.Engine);
        GameEdition.Basketball.Install(basketball.Engine);
        soccer.UseTranslations("English");
        basketball.UseTranslations("English");

        Assert.Same(GameEdition.Soccer, GameEdition.Of(soccer.Engine));
        Assert.Same(GameEdition.Basketball, GameEdition.Of(basketball.Engine));
        Assert.Same(GameEdition.Soccer, GameEdition.Of(plain.Engine));
        // "e" is passed in lower case and shown as "E". Only the start of the hint is fixed, so
        // later lines may change.
        Assert.StartsWith("Move: W A S D or arrows   ·   Pass or shoot: Space\nJump: E", InputControlsBuilder.Hint(soccer.Engine, "e"), StringComparison.Ordinal);
        Assert.StartsWith("Move: W A S D or arrows   ·   Pass: Space\nShoot: hold E", InputControlsBuilder.Hint(basketball.Engine, "e"), StringComparison.Ordinal);
    }
}
