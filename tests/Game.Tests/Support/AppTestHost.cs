using Quillon.Engine;
using Quillon.Engine.Core;
using Quillon.Engine.Localization;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Engine.Randomness;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Home;
using Quillon.Game.App.Util;
using Quillon.Game.Online;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Backend.Profiles;
using Quillon.Game.Match;
using Quillon.Game.Progression;
using Quillon.Game.Online.Friends;
using Quillon.Game.Online.Parties;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// A fresh run for one test: a headless engine on a manual clock with in-memory storage and a captured
/// log, and the chosen edition. The engine is the run: what the game keeps for it starts clean.
/// </summary>
public sealed class AppTestHost
{
    public AppTestHost(bool basketball = true, string? launchUrl = null, params string[] arguments)
    {
        Engine = new GameEngine(Clock);
        Engine.Storage = Storage;
        Engine.Arguments = arguments;
        Engine.Log.AddSink(Log);
        Engine.SetService(new EngineRandom(20240506));
        Engine.SetService(new UrlOpener(uri => Opened.Add(uri.AbsoluteUri), message => Engine.Log.Warning(message)));
        Engine.SetService(new LaunchLink(launchUrl, Engine.Dispatcher.Post));
        StartRun(basketball, WallClock);
    }

    /// <summary>
    /// What a test's run chooses on the engine just made: the wall clock, the edition and the operator's authored
    /// values. Everything else the run keeps starts clean with the engine.
    /// </summary>
    public static void StartRun(bool basketball, TimeProvider wallClock)
    {
        GameHost.Clock = wallClock;
        LoadApp.ChooseEdition(basketball ? "basketball" : "soccer");
        RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromAuthoredData();
    }

    public ManualClock Clock { get; } = new();

    public FixedClock WallClock { get; } = new(new DateTimeOffset(2024, 5, 6, 12, 0, 0, TimeSpan.Zero));

    public GameEngine Engine { get; }

    public InMemoryKeyValueStore Storage { get; } = new();

    public CaptureLogSink Log { get; } = new();

    public List<string> Opened { get; } = new();

    public IReadOnlyList<AnalyticsEvent> Events => AnalyticsManager.Instance.Events;

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    /// <summary>A backend client with a session, installed as the instance.</summary>
    public RecordingPlayFab AddLoggedInBackend()
    {
        var holder = new SceneObject("PlayFabManager", Engine);
        return holder.AddComponent<RecordingPlayFab>();
    }

    /// <summary>The translation table of the authored data, plugged into the engine.</summary>
    public LocalizationTable UseTranslations(string language)
    {
        var table = LocalizationTable.LoadFolder(Path.Combine(GameHost.DataRoot(), "localization"));
        Engine.Localization = table;
        table.CurrentLanguage = language;
        return table;
    }

    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Engine.RunFrame();
    }
}
