using System.Globalization;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;

namespace Quillon.Game.Progression;

/// <summary>The parameters the economy's analytics events share: the connection, the player's progress counters and the champion.</summary>
public static class EconomyAnalytics
{
    /// <summary>The shared set, with the event's own entries just before the champion.</summary>
    public static string[] Parameters(params string[] beforeChampion)
    {
        var player = PlayerJSON.Instance;
        string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
        return
        [
            "connection:" + VxUtils.GetConnectionType(),
            "totalWinsMilestone:" + Number(Stats.Instance.GetTotalWinsMilestone()),
            "totalWins:" + Number(player.totalWins),
            "totalGameBagsOpened:" + Number(player.totalGameBagsOpened),
            "totalPartyGamesStarted:" + Number(player.totalPartyGamesStarted_new),
            "totalPartyGamesCompleted:" + Number(player.totalPartyGamesCompleted),
            "lockedMovementControl:" + (PlayerSettingsJSON.Instance.lockedMovementControl ? "True" : "False"),
            "totalTrophies:" + Number(player.GetTotalTrophies()),
            .. beforeChampion,
            "currentChampion:" + player.currentChampion,
        ];
    }
}
