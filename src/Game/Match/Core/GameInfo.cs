using System.Globalization;
using Quillon.Game.App.Startup;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>What a match view starts: the kind of session, its start parameters, the runner's id and the local participant.</summary>
public sealed class GameInfo
{
    public DeterministicGameMode GameMode { get; set; } = DeterministicGameMode.Local;

    public RuntimeConfig? GameConfig { get; set; }

    /// <summary>The room name online; "LocalGame" for local games and stored replays.</summary>
    public string GameID { get; set; } = LocalGameId;

    public RuntimePlayer? PlayerConfig { get; set; }

    /// <summary>Set only when a stored replay is watched.</summary>
    public ReplayRecord? ReplayFile { get; set; }

    /// <summary>The relay link of an online match, filled by the online paths when a room is ready; local games and replays have none.</summary>
    public IOnlineInputSource? NetworkClient { get; set; }

    public const string LocalGameId = "LocalGame";

    public const string LocalPlayerId = "LocalPlayer";

    /// <summary>A new seed for the match from the whole signed 32-bit range, the top value left out.</summary>
    public void RandomizeSeed()
    {
        if (GameConfig != null)
        {
            GameConfig.Seed = GameHost.Random.Range(int.MinValue, int.MaxValue);
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"GameInfo(GameMode: {GameMode}, GameID: {GameID}, UserID: {PlayerConfig?.UserID}, Seed: {GameConfig?.Seed}, Replay: {(ReplayFile == null ? "none" : ReplayFile.Length + " ticks")})");
}
