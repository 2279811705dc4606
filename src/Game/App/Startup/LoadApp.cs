namespace Quillon.Game.App.Startup;

/// <summary>
/// The start-up component's build constants and the edition they select. The edition is chosen once
/// per run (basketball unless "--edition soccer" is given), before anything reads it.
/// </summary>
public partial class LoadApp
{
    public const string VERSION_NAME = "v1.46.110";
    public const int BUILD_VERSION = 146011001;
    public const int MULTIPLAYER_VERSION = 146011001;
    public const bool IS_BETA = false;
    public const int FPS_LOADAPP = 10;
    public const int FPS_AD = 10;

    public const string EditionArgument = "--edition";

    private static bool _isBasketball = true;

    /// <summary>True selects the basketball edition, false the soccer edition.</summary>
    public static bool IS_BBALL => _isBasketball;

    public static int TOTAL_PLAYERS_DEFAULT => IS_BBALL ? 4 : 6;

    public static int TOTAL_PLAYERS_CUSTOM_GAME => 6;

    public static string TITLE_NAME => IS_BBALL ? "Quillon" : "Kelvora";

    public static string TITLE_NAME_FOR_TRANSLATION => IS_BBALL ? "Quillon" : "Tamburo";

    /// <summary>Chooses the edition from the command line: "--edition soccer" or "--edition basketball".</summary>
    public static void ChooseEdition(IReadOnlyList<string> arguments)
    {
        for (int i = 0; i < arguments.Count - 1; i++)
        {
            if (arguments[i] == EditionArgument)
            {
                ChooseEdition(arguments[i + 1]);
                return;
            }
        }

        ChooseEdition("basketball");
    }

    public static void ChooseEdition(string edition)
    {
        _isBasketball = edition switch
        {
            "basketball" => true,
            "soccer" => false,
            _ => throw new ArgumentException($"LoadApp.ChooseEdition: unknown edition \"{edition}\" (basketball or soccer)", nameof(edition)),
        };
    }
}
