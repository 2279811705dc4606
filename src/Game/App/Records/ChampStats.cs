using Quillon.Engine.Json;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Engine;

namespace Quillon.Game.App.Records;

/// <summary>Wins, ties and losses per champion, in order of each champion's first match.</summary>
public static class ChampStats
{
    public const string PREF = "ChampStats";

    private static ref List<ChampStat> _championStats => ref _championStatsRun.Value;
    private static readonly RunLocal<List<ChampStat>> _championStatsRun = new(() => new());
    private static ref bool _initialized => ref _initializedRun.Value;
    private static readonly RunLocal<bool> _initializedRun = new();

    public static IReadOnlyList<ChampStat> championStats
    {
        get
        {
            Initialize();
            return _championStats;
        }
    }

    public static bool IsInitialized => _initialized;

    public static void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        _championStats = Load();
    }

    /// <summary>Forgets the loaded list, so the next use reads local storage again (a new run, or a test).</summary>
    public static void ResetForNewRun()
    {
        _initialized = false;
        _championStats = new List<ChampStat>();
    }

    public static void AddWin(ChampionInfo.Character champion) => Count(champion, 1, 0, 0);

    public static void AddTie(ChampionInfo.Character champion) => Count(champion, 0, 1, 0);

    public static void AddLoss(ChampionInfo.Character champion) => Count(champion, 0, 0, 1);

    public static void SaveToPlayerPrefs()
    {
        // Booking a match left while losing happens before the menu initialises the list; loading it
        // here first keeps the stored entries instead of overwriting them with a one-entry list.
        Initialize();
        var player = PlayerJSON.Instance;
        bool mirror = player.loginMethod == PlayerJSON.LoginMethod.Email || player.totalWins > 1000;
        PlayerPrefsHelper.SetString(PREF, GeneralJson.Serialize(_championStats), mirror, PlayFabManager.UserDataPermission.Public);
    }

    private static void Count(ChampionInfo.Character champion, int wins, int ties, int losses)
    {
        Initialize();
        foreach (var entry in _championStats)
        {
            if (entry.character == champion)
            {
                entry.wins += wins;
                entry.ties += ties;
                entry.losses += losses;
                return;
            }
        }

        _championStats.Add(new ChampStat { character = champion, wins = wins, ties = ties, losses = losses });
    }

    private static List<ChampStat> Load()
    {
        string text = GameHost.Storage.GetString(PREF);
        if (string.IsNullOrEmpty(text))
        {
            return new List<ChampStat>();
        }

        try
        {
            var list = GeneralJson.Deserialize<List<ChampStat>>(text);

            // A null entry would fail the first count inside the menu's start, so the list counts as unreadable.
            if (list.Contains(null!))
            {
                throw new FormatException("ChampStats.Load: the stored list holds a null entry");
            }

            return list;
        }
        catch (Exception error)
        {
            UnreadableRecord.Keep(PREF, text, error);
            return new List<ChampStat>();
        }
    }

    public sealed class ChampStat
    {
        public ChampionInfo.Character character;
        public int wins;
        public int ties;
        public int losses;
    }
}
