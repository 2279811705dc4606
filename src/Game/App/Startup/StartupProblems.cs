using Quillon.Engine;
using Quillon.Engine.Storage;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Calls;

namespace Quillon.Game.App.Startup;

/// <summary>
/// What went wrong with the player's stores at this start that made the game begin afresh, as terms of the
/// game's texts: the saved game (local storage), the account store (the backend file) or a record. The stores
/// report their own findings (a store kept aside, the backend's start problems); records say so through
/// <see cref="RecordStartedAfresh"/>. One per engine.
/// </summary>
public sealed class StartupProblems
{
    public const string SavedGameStartedAfresh = "Your saved game could not be read, so the game started afresh. The old copy was kept.";
    public const string AccountStartedAfresh = "The account store could not be read, so a new account was made. The old copy was kept.";
    public const string RecordStartedAfresh = "Your player record could not be read, so a new one was started. The old copy was kept.";
    public const string RecordRestoredFromAccount = "Your progress was not found on this computer, so it was restored from your account.";

    private readonly GameEngine _engine;
    private bool _recordKept;
    private bool _recordRestored;

    private StartupProblems(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>The engine's problems, made on first use.</summary>
    public static StartupProblems Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var problems = engine.GetService<StartupProblems>();
        if (problems is null)
        {
            problems = new StartupProblems(engine);
            engine.SetService(problems);
        }

        return problems;
    }

    /// <summary>The terms to tell the player, in the order the stores open; empty when everything was read.</summary>
    public IReadOnlyList<string> Terms
    {
        get
        {
            int found = Found;
            var terms = new List<string>();
            foreach (var (bit, term) in Told)
            {
                if ((found & bit) != 0) terms.Add(term);
            }

            return terms;
        }
    }

    /// <summary>
    /// Which of the terms are to be told now, one bit each: what a screen compares from frame to frame, at no cost,
    /// to know when the terms changed (a problem can be replaced by another without their count changing).
    /// </summary>
    public int Found
    {
        get
        {
            int found = 0;
            // Once the account's copy is back the game did not start afresh after all: that is the news.
            if (_recordRestored) found |= RestoredBit;
            else if (_engine.GetService<SqliteKeyValueStorage>()?.KeptAsideAt is not null) found |= SavedGameBit;
            if (_engine.GetService<BackendServices>()?.World is { } backend && AccountUnreadable(backend.StartProblems)) found |= AccountBit;
            if (_recordKept && !_recordRestored) found |= RecordBit;
            return found;
        }
    }

    private const int RestoredBit = 1, SavedGameBit = 2, AccountBit = 4, RecordBit = 8;

    private static readonly (int Bit, string Term)[] Told =
    [
        (RestoredBit, RecordRestoredFromAccount), (SavedGameBit, SavedGameStartedAfresh), (AccountBit, AccountStartedAfresh), (RecordBit, RecordStartedAfresh),
    ];

    private static bool AccountUnreadable(IReadOnlyList<ServiceError> problems)
    {
        for (int i = 0; i < problems.Count; i++)
        {
            if (problems[i].Code is ServiceErrorCode.BackendStoreUnreadable or ServiceErrorCode.BackendStoreNewerSchema) return true;
        }

        return false;
    }

    /// <summary>A stored record could not be read and was kept aside; the player starts with a new one.</summary>
    public void RecordKeptAside()
    {
        _recordKept = true;
        NoLocalRecord = true;
    }

    /// <summary>
    /// Whether this start found no player record of its own (none stored, or one that could not be read), so a
    /// record with progress on the device's account is the player's only copy and is taken back at the login.
    /// </summary>
    public bool NoLocalRecord { get; private set; }

    /// <summary>The first read of the record found nothing stored.</summary>
    public void RecordMissing() => NoLocalRecord = true;

    /// <summary>The account's copy of the record replaced the fresh one this start began with.</summary>
    public void RecordRestored()
    {
        _recordRestored = true;
        NoLocalRecord = false;
    }
}
