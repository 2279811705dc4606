using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend.Profiles;

/// <summary>
/// Loads another player's public record "PLAYER_JSON" and opens the profile modal with it. The downloaded record
/// is only shown, never saved, and never replaces the player's own.
/// </summary>
public class ViewProfile : Component
{
    public const float MessageSeconds = 2f;

    public string playerId = string.Empty;

    /// <summary>The record the profile widgets show: the downloaded one while the profile modal is open, else the player's own.</summary>
    public static PlayerJSON ShownRecord =>
        MainUiManager.currentModal == MainUiModal.Stats && MainUiManager.currentPlayerJson is { } shown ? shown : PlayerJSON.Instance;

    public void Initialize(string id) => playerId = id ?? string.Empty;

    public void ViewPlayerProfile() => GetUserData(playerId);

    public void GetUserData(string id)
    {
        MainUiManager.Live?.ShowStatus("Loading...", false);
        if (PlayFabManager.instance?.Client is not { } client)
        {
            GetUserDataError(ServiceError.Of(ServiceErrorCode.NotAuthenticated, "ViewProfile.GetUserData: no backend client"));
            return;
        }

        client.GetUserData(new GetUserDataRequest { PlayFabId = id }, GetUserDataResult, GetUserDataError);
    }

    public void GetUserDataResult(GetUserDataResult result)
    {
        var menus = MainUiManager.Live;
        var record = result.Data.TryGetValue(PlayerJSON.playerPref, out var entry) ? Read(entry.Value) : null;
        if (record is null)
        {
            menus?.ShowStatus("Player profile cannot be viewed", false);
            menus?.HideStatus(MessageSeconds);
            return;
        }

        // The ids shown are the one the backend answered for, never what the other player's own record claims.
        record.playFabId = result.PlayFabId;
        record.playFabResultId = result.PlayFabId;
        MainUiManager.currentPlayerJson = record;
        menus?.HideStatus();
        menus?.ShowModal(MainUiModal.Stats);
    }

    public void GetUserDataError(ServiceError error)
    {
        var menus = MainUiManager.Live;
        menus?.ShowStatus("Error", false);
        menus?.HideStatus(MessageSeconds);
    }

    // Another player's record is read as it is; one that cannot be read counts as none.
    private static PlayerJSON? Read(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }

        try
        {
            return PlayerJSON.LoadViaJsonString(json);
        }
        catch (Exception error) when (error is System.Text.Json.JsonException or InvalidDataException or FormatException)
        {
            Quillon.Game.App.Logging.GameLog.Warning("ViewProfile: the player's record cannot be read: " + error.Message);
            return null;
        }
    }
}
