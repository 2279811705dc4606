using Quillon.Engine;
using Quillon.Game.App.Startup;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Quillon.Game.App.Records;

/// <summary>
/// What one edition of the game plays: its rules switch, its seat counts, its titles and the match its menus start
/// by default. The start-up chooses the edition once per run and puts it into the client's engine; the match view and
/// the menus read it from there (<see cref="Of"/>), so a client sees the edition it was started with.
/// </summary>
public sealed class GameEdition
{
    private GameEdition(string name, bool isBasketball, int totalPlayersDefault, string titleName, string titleNameForTranslation,
        GameMode defaultMode, Map defaultMap, IReadOnlyList<Map> matchmakingMaps)
    {
        Name = name;
        IsBasketball = isBasketball;
        TotalPlayersDefault = totalPlayersDefault;
        TitleName = titleName;
        TitleNameForTranslation = titleNameForTranslation;
        DefaultMode = defaultMode;
        DefaultMap = defaultMap;
        MatchmakingMaps = matchmakingMaps;
    }

    /// <summary>Two against two on the gym, with its own mode, titles and two- and three-point goals.</summary>
    public static GameEdition Basketball { get; } = new("basketball", true, 4, "Quillon", "Quillon", GameMode.Basketball, Map.BasketballGym, [Map.BasketballGym]);

    /// <summary>Three against three on the soccer maps.</summary>
    public static GameEdition Soccer { get; } = new("soccer", false, 6, "Kelvora", "Tamburo", GameMode.Soccer, Map.Soccer,
        [Map.Soccer, Map.Beach, Map.Pool, Map.Track, Map.BasketballGym]);

    /// <summary>The editions by their "--edition" names, the default first.</summary>
    public static IReadOnlyList<GameEdition> All { get; } = [Basketball, Soccer];

    /// <summary>The name "--edition" chooses it by.</summary>
    public string Name { get; }

    /// <summary>The basketball rules and looks; false plays the soccer edition.</summary>
    public bool IsBasketball { get; }

    /// <summary>Players of a normal match: 4 in the basketball edition, 6 in the soccer edition.</summary>
    public int TotalPlayersDefault { get; }

    /// <summary>Players of a custom game, the same in both editions.</summary>
    public int TotalPlayersCustomGame => 6;

    /// <summary>The product title shown in the menus.</summary>
    public string TitleName { get; }

    /// <summary>The term the title is translated by.</summary>
    public string TitleNameForTranslation { get; }

    public GameMode DefaultMode { get; }

    public Map DefaultMap { get; }

    /// <summary>The maps a ranked search may meet on.</summary>
    public IReadOnlyList<Map> MatchmakingMaps { get; }

    /// <summary>The edition named, in any case; null for a name that is no edition.</summary>
    public static GameEdition? Named(string? name) =>
        All.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The edition this client's engine runs: the one its start-up installed, else the one the start-up chose.</summary>
    public static GameEdition Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService<GameEdition>() ?? LoadApp.Edition;
    }

    /// <summary>The edition of the client whose code runs now (see <see cref="GameEngine.CurrentOrNull"/>), else the start-up's choice.</summary>
    public static GameEdition Current => GameEngine.CurrentOrNull is { } engine ? Of(engine) : LoadApp.Edition;

    /// <summary>Makes this the edition of the client's engine.</summary>
    public void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.SetService(this);
    }

    /// <summary>
    /// Makes a new current setup of the edition's own mode and map (constructing one makes it the current setup);
    /// without a count the edition's default players.
    /// </summary>
    public GamePlaySetup NewSetup(BotMode botMode, bool practice, int? totalPlayers = null, bool tutorial = false) =>
        new(DefaultMode, DefaultMap, botMode, totalPlayers ?? TotalPlayersDefault, tutorial, practice);

    public override string ToString() => Name;
}
