using System.Globalization;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;

namespace Quillon.Game.Progression;

/// <summary>The parameters the economy's analytics events share: the connection, the player's progress counters and the champion.</summary>
public static class EconomyAnalytics
{
    /// <summary>The shared set, with the event's own entries just before the champion.</summary>
    public static string[] Parameters(params string[] beforeChampion) =>
    [
        .. Counters(),
        "lockedMovementControl:" + (PlayerSettingsJSON.Instance.lockedMovementControl ? "True" : "False"),
        "totalTrophies:" + Number(PlayerJSON.Instance.GetTotalTrophies()),
        .. beforeChampion,
        "currentChampion:" + PlayerJSON.Instance.currentChampion,
    ];

    /// <summary>The head every economy event's set begins with: the connection and the record's play counters.</summary>
    public static string[] Counters()
    {
        var player = PlayerJSON.Instance;
        return
        [
            "connection:" + VxUtils.GetConnectionType(),
            "totalWinsMilestone:" + Number(Stats.Instance.GetTotalWinsMilestone()),
            "totalWins:" + Number(player.totalWins),
            "totalGameBagsOpened:" + Number(player.totalGameBagsOpened),
            "totalPartyGamesStarted:" + Number(player.totalPartyGamesStarted_new),
            "totalPartyGamesCompleted:" + Number(player.totalPartyGamesCompleted),
        ];
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
