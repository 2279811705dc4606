using Quillon.Engine;
using Quillon.Game.App.Records;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The start-up component's build constants and the edition they select. The edition is chosen once
/// per run (basketball unless "--edition soccer" is given), before anything reads it.
/// </summary>
public partial class LoadApp
{
    public const string VERSION_NAME = "v1.46.110";
    public const int BUILD_VERSION = 146011001;
    public const int MULTIPLAYER_VERSION = 146011002;
    public const bool IS_BETA = false;
    public const int FPS_LOADAPP = 10;
    public const int FPS_AD = 10;

    public const string EditionArgument = "--edition";

    private static ref bool _isBasketball => ref _isBasketballRun.Value;
    private static readonly RunLocal<bool> _isBasketballRun = new(true);

    /// <summary>True selects the basketball edition, false the soccer edition.</summary>
    public static bool IS_BBALL => _isBasketball;

    /// <summary>The edition the start-up chose; the match view and the menus read their client's through <see cref="GameEdition.Of"/>.</summary>
    public static GameEdition Edition => IS_BBALL ? GameEdition.Basketball : GameEdition.Soccer;

    public static int TOTAL_PLAYERS_DEFAULT => Edition.TotalPlayersDefault;

    public static int TOTAL_PLAYERS_CUSTOM_GAME => Edition.TotalPlayersCustomGame;

    public static string TITLE_NAME => Edition.TitleName;

    public static string TITLE_NAME_FOR_TRANSLATION => Edition.TitleNameForTranslation;

    /// <summary>The editions "--edition" chooses from, the default first.</summary>
    public static IReadOnlyList<string> Editions { get; } = GameEdition.All.Select(e => e.Name).ToArray();

    /// <summary>What the usage says of the game's own switch.</summary>
    public static (string Switch, string Meaning) EditionUsage => (EditionArgument + " NAME", "the edition: " + string.Join(" or ", Editions) + ", " + Editions[0] + " unless given");

    /// <summary>Chooses the edition from the command line: "--edition soccer" (or "--edition=soccer"), basketball unless given.</summary>
    public static void ChooseEdition(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        for (int i = 0; i < arguments.Count; i++)
        {
            if (arguments[i] == EditionArgument && i + 1 < arguments.Count)
            {
                ChooseEdition(arguments[i + 1]);
                return;
            }

            if (arguments[i].StartsWith(EditionArgument + "=", StringComparison.Ordinal))
            {
                ChooseEdition(arguments[i][(EditionArgument.Length + 1)..]);
                return;
            }
        }

        ChooseEdition(Editions[0]);
    }

    /// <summary>Chooses the edition by name, in any case; an unknown name is refused naming the switch and the editions.</summary>
    public static void ChooseEdition(string edition)
    {
        _isBasketball = (GameEdition.Named(edition)
            ?? throw new ArgumentException($"{EditionArgument}: \"{edition}\" is not an edition; choose {string.Join(" or ", Editions)}")).IsBasketball;
    }
}
