using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Progression.Champions;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>
/// What every tournament screen reads of one tournament the same way: its display name, the best-of count shown for
/// a match, its map and the tournament points at stake. The map of the card bound last is kept for the run, but a
/// tournament game takes its map and points from the tournament of its own room, never from whichever card was seen last.
/// </summary>
public partial class GUITournamentInfo
{
    public const string MapProperty = "map";
    public const string MaxTiesProperty = "max_ties";
    public const string TpForWinKey = "TP_FOR_WIN";
    public const string TpForLossKey = "TP_FOR_LOSS";
    public const string BattlersMarker = "[battlers]";
    public const string LimitedBattlers = "LIMITED BATTLERS";

    /// <summary>The map of the tournament bound last; the edition's default until one is.</summary>
    public static ref GamePlaySetup.Map Map => ref MapRun.Value;
    private static readonly RunLocal<GamePlaySetup.Map> MapRun = new(DefaultMap);

    private static GamePlaySetup.Map DefaultMap() =>
        GameEdition.Current.IsBasketball ? GamePlaySetup.Map.BasketballGym : GamePlaySetup.Map.Soccer;

    /// <summary>Keeps the tournament's map as the one its matches play on.</summary>
    public static void KeepMapOf(TournamentRecord tournament) => Map = GetMap(tournament);

    /// <summary>"[h]" becomes the start's hour in UTC plus 1 (23:00 reads 24); "[battlers]" the allowed champions' names, or the whole name "LIMITED BATTLERS" when none can be read.</summary>
    public static string GetFormattedName(TournamentRecord? tournament)
    {
        if (tournament is null) return string.Empty;
        string name = tournament.Name.Replace("[h]", (tournament.StartUtc.Hour + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (!name.Contains(BattlersMarker, StringComparison.Ordinal)) return name;
        var battlers = GUITournamentRegistration.GetRequiredBattlers(tournament);
        if (battlers is not { Count: > 0 }) return LimitedBattlers;
        return name.Replace(BattlersMarker, string.Join(", ", battlers.Select(ChampionInfo.GetChampName)), StringComparison.Ordinal);
    }

    /// <summary>"map" as a number (0 when it does not parse); the edition's default map without it.</summary>
    public static GamePlaySetup.Map GetMap(TournamentRecord? tournament) =>
        tournament is not null && tournament.CustomProperties.TryGetValue(MapProperty, out string? text)
            ? (GamePlaySetup.Map)VxUtils.GetIntFromString(text)
            : DefaultMap();

    public static int GetTpAmountForWin(TournamentRecord? tournament) => IntProperty(tournament, TpForWinKey);

    public static int GetTpAmountForLoss(TournamentRecord? tournament) => IntProperty(tournament, TpForLossKey);

    /// <summary>Stores the points per win and per loss where the match recording reads them when it books the game.</summary>
    public static void StoreTournamentPoints(TournamentRecord? tournament)
    {
        GameHost.Storage.SetInt(TpForWinKey, GetTpAmountForWin(tournament));
        GameHost.Storage.SetInt(TpForLossKey, GetTpAmountForLoss(tournament));
    }

    private static int IntProperty(TournamentRecord? tournament, string key) =>
        tournament is not null && tournament.CustomProperties.TryGetValue(key, out string? text) ? VxUtils.GetIntFromString(text) : 0;
}
