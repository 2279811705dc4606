using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend;
using Quillon.Services.Clubs;

namespace Quillon.Game.Tests.Backend.Support;

/// <summary>
/// One installation of the game on shared worlds, started the way a player starts it and logged in, with the
/// backend and clubs clients counted as the game uses them.
/// </summary>
public sealed class SocialRun : IDisposable
{
    public SocialRun(SocialWorlds worlds, string name, bool basketball = false, string? link = null)
    {
        Worlds = worlds;
        Run = new GameRun(worlds.Folder(name), basketball: basketball, link: link, shared: worlds.Shared);
    }

    public SocialWorlds Worlds { get; }

    public GameRun Run { get; }

    public CountingProxy<IBackendClient> Backend { get; private set; } = null!;

    public CountingProxy<IClubsClient>? Clubs { get; private set; }

    public PlayFabManager Manager => PlayFabManager.Instance!;

    public string Id => Manager.PlayFabID;

    /// <summary>Starts the game, logs in, names the player and opens the menus; the clients are counted from here on.</summary>
    public SocialRun Start(string name = "Quinn", int trophies = 0, Action<PlayerJSON>? record = null)
    {
        Run.LogIn();
        var player = Run.Player(name);
        Manager.UpdateDisplayName(name);
        player.champ00_trophies = trophies;
        record?.Invoke(player);
        player.SaveToPlayerPrefs(true, true, false);

        // The trophies stand for earlier sessions' matches, so the server already holds them; the game's own
        // submit then changes nothing it could refuse.
        SeedSeasonTrophies(player.GetTotalTrophies());
        player.SubmitLeaderboardStatsToPlayFab();
        var (backend, counted) = Quillon.Game.Tests.Support.CountingProxy<IBackendClient>.Wrap(Manager.Client!);
        Manager.Client = backend;
        Backend = counted;
        if (Clan.Instance is { } clan && Run.Services.Clubs is { } clubs)
        {
            var (client, clubsCounted) = CountingProxy<IClubsClient>.Wrap(clubs);
            clan.Controller = client;
            Clubs = clubsCounted;
        }

        Run.OpenMenus();

        // The record's upload waits for its throttle; other players read it from the backend.
        Run.RunWhile(() => Manager.PendingPlayerJson is not null, 40);
        Frames(2);
        return this;
    }

    /// <summary>Sets the player's season trophies on the server the way the server's own rules write, past one update's bounds.</summary>
    public void SeedSeasonTrophies(int total)
    {
        var trusted = Worlds.Backend.Trusted;
        var current = trusted.ReadRank(Id, PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME).Value?.Value ?? 0;
        if (total != current)
        {
            trusted.AddToStatistic(Id, PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME, total - current);
        }
    }

    /// <summary>Submits the season trophies the record holds, as the game does after a match.</summary>
    public void SubmitTrophies()
    {
        PlayerJSON.Instance.SubmitLeaderboardStatsToPlayFab();
        Frames(2);
    }

    public void Show(MainUiScreen screen)
    {
        MainUiManager.SetToScreen(screen);
        Frames(3);
    }

    public void Frames(int count = 1) => Run.Driver.StepFrames(count);

    public void Seconds(double seconds) => Run.Driver.StepSeconds(seconds);

    public void Dispose() => Run.Dispose();
}
