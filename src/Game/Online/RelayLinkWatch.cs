using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Relay;
using Quillon.Services.Time;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Online;

/// <summary>
/// Watches the relay link of the match scene's online match. The link counts as lost when the relay ends it, the
/// transport closes it (a time-out, the host gone) or no tick has been confirmed for <see cref="StallSeconds"/> once
/// ticks came. Then the player is told at once, and while the room may still run the match the client goes back
/// into it as a member who comes back: a new link, whose history rebuilds the match, and the match goes on. When
/// that cannot be done within <see cref="RejoinSeconds"/> the match is left as a match left early is: a player
/// whose side was behind books the loss (once; the mark is cleared by the booking), anyone else books nothing,
/// and the menus open on the home screen with the same words. A match whose end was verified is not watched: its
/// results come as usual.
/// </summary>
public sealed class RelayLinkWatch : Component
{
    public const string LostTerm = "Connection to the match lost";
    public const string ReconnectingTerm = "Reconnecting";

    /// <summary>Seconds without a confirmed tick, once ticks came, after which the link counts as lost.</summary>
    public const float StallSeconds = 3f;

    /// <summary>Seconds from the loss to be back in the room with a link that has sent the match's history.</summary>
    public const float RejoinSeconds = 8f;

    /// <summary>The box that tells the player, with its two lines: the loss and what is being done about it.</summary>
    public SceneObject? lostBox;
    public Label? lostText;
    public Label? stateText;

    private Stage _stage;
    private Zozaz.Game? _game;
    private RelayInputSource? _watched;
    private int _lastTick;
    private double _lastTickAt;
    private double _lostAt;
    private GameInfo? _lostInfo;
    private object? _lostRoom;
    private RelayInputSource? _next;

    private enum Stage
    {
        Watching,
        Rejoining,
        Resyncing,
        Done,
    }

    /// <summary>Whether the link is being watched, or the client is on its way back into the room.</summary>
    public bool IsRejoining => _stage is Stage.Rejoining or Stage.Resyncing;

    protected override void OnUpdate()
    {
        double now = Time.UnscaledElapsed;
        switch (_stage)
        {
            case Stage.Watching:
                Watch(now);
                break;
            case Stage.Rejoining:
                Rejoin(now);
                break;
            case Stage.Resyncing:
                Resync(now);
                break;
        }
    }

    private void Watch(double now)
    {
        _game ??= Engine.FindObjectOfType<Zozaz.Game>();
        if (_game?.Context is not { HasRunner: true, Info: { NetworkClient: RelayInputSource relay } info } context) return;
        if (!ReferenceEquals(relay, _watched))
        {
            _watched = relay;
            _lastTick = relay.ConfirmedTick;
            _lastTickAt = now;
        }

        var verified = context.Runner!.Session.VerifiedFrame;
        if (verified.HasSingleton<GameplayFields>() && verified.GetSingleton<GameplayFields>().State == EGameplayState.Finished)
        {
            _stage = Stage.Done;
            return;
        }

        if (relay.ConfirmedTick > _lastTick)
        {
            _lastTick = relay.ConfirmedTick;
            _lastTickAt = now;
        }

        string? lost = relay.Refusal is { } refusal ? "the relay ended the link: " + refusal
            : !relay.IsConnected ? "the link closed"
            : _lastTick > 0 && now - _lastTickAt > StallSeconds ? string.Create(CultureInfo.InvariantCulture, $"no tick came for {StallSeconds} s after tick {_lastTick}")
            : null;
        if (lost != null) Lose(now, info, lost);
    }

    private void Lose(double now, GameInfo info, string reason)
    {
        _lostAt = now;
        _lostInfo = info;
        var client = Darevev.Services.Realtime?.Client;
        _lostRoom = client?.CurrentRoom;
        Show(Translate(ReconnectingTerm));
        GameLog.Warning("GamePlay: the connection to the match was lost (" + reason + "): \"" + Translate(LostTerm) + "\"");
        if (client == null || Darevev.Services.Matchmaking is not { } matchmaking || string.IsNullOrEmpty(info.GameID) || info.GameID == GameInfo.LocalGameId)
        {
            Leave("no realtime service to go back into the room with");
            return;
        }

        matchmaking.Run(Darevev.Match.Rejoin(info.GameID));
        _stage = Stage.Rejoining;
    }

    // Back in the room by name once the realtime connection allows; its new link is the match's way back.
    private void Rejoin(double now)
    {
        if (now - _lostAt > RejoinSeconds)
        {
            Leave("the room could not be joined again");
            return;
        }

        var room = _lostInfo!.GameID;
        if (Darevev.Services.Realtime?.Client is not { InRoom: true, CurrentRoom: { } current } client || ReferenceEquals(current, _lostRoom) || current.Name != room
            || current.RelayLink is not IRelayEndpoint link || Darevev.Services.Matchmaking?.CurrentMatch is not { IsReady: true } match || match.Room != room)
        {
            return;
        }

        GameLog.Info("GamePlay: back in the room " + room + "; waiting for the match's history");
        _next = new RelayInputSource(link, MatchServices.Of(Engine).Model, BackendServices.Current?.Clock ?? SystemServiceClock.Instance);
        _stage = Stage.Resyncing;
    }

    private void Resync(double now)
    {
        var next = _next!;
        next.Pump();
        if (next.Refusal is { } refusal || !next.IsConnected || now - _lostAt > RejoinSeconds)
        {
            Leave(next.Refusal is { } r ? "the relay refused the new link: " + r : !next.IsConnected ? "the new link closed" : "the match's history did not come in time");
            return;
        }

        if (!next.IsReady) return;
        var lost = _lostInfo!;
        var info = new GameInfo { GameMode = lost.GameMode, GameConfig = lost.GameConfig, GameID = lost.GameID, PlayerConfig = lost.PlayerConfig, NetworkClient = next };
        _next = null;
        _lostInfo = null;
        _lostRoom = null;
        if (_game == null || !_game.ResumeOnNewLink(info))
        {
            Leave("the match could not start again on the new link");
            return;
        }

        GameLog.Info("GamePlay: the match goes on over a new link");
        lostBox?.SetActive(false);
        _stage = Stage.Watching;
    }

    // The way out of a match left early: a side behind books its loss, the room is left, the menus say why.
    private void Leave(string reason)
    {
        _stage = Stage.Done;
        bool behind = TrophyMatchHandler.QuitWhenLosingGame();
        if (behind) Stats.Instance.RecordQuitWhenLosingGame();
        TrophyMatchHandler.ClearRecord();
        GameLog.Warning("GamePlay: the match is left after the lost connection (" + reason + "); booked as a loss: " + (behind ? "yes" : "no"));
        Show(null);
        _game?.StopGame();
        MainUiManager.currentScreen = MainUiScreen.Home;
        MainUiManager.currentMessage = Translate(LostTerm);
        SceneLoader.LoadSceneLoader();
    }

    private void Show(string? state)
    {
        if (lostText != null) lostText.Text = Translate(LostTerm);
        if (stateText != null)
        {
            stateText.Text = state ?? string.Empty;
            stateText.SceneObject.SetActive(state != null);
        }

        lostBox?.SetActive(true);
    }

    private static string Translate(string term) => GameHost.Localization.Translate(term);
}
