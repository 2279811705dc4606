/*
 * Looks up a player by backend id, then by e-mail address if that lookup fails, and lets the user
 * befriend the one found. Search resets the panel and starts SearchById; its error handler turns
 * to SearchByEmail, which feeds the id it receives back into SearchById. A successful lookup ends
 * in ShowAccountData, which writes the backend's id into the playerId label, and AddAsFriend later
 * takes its id from that label. A launch link enters through the same Search. After an add is
 * sent, a timer reloads the friends screen independently of the answer.
 */
using System.Collections;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend.Friends;

/// <summary>
/// The add-friend panel: the player's own id, a search by backend id or e-mail address, the player found with
/// his trophies, and the add button. A launch link of type "f" searches its id and adds him at once: that
/// changes only this player's own list, and only because he opened the link.
/// </summary>
public class AddFriend : Component
{
    public const float ReinitSeconds = 1.5f;
    public const string ClubHeading = "PELL's CLUB";

    public Label? headingText;
    public Label? yourId;
    public Label? username;
    public Label? playerId;
    public Label? trophies;
    public Label? status;
    public InputField? playerInput;
    public SceneObject? player;
    public SceneObject? addButton;
    public SceneObject? isFriend;
    public LeaderboardDisplay? leaderboard;
    public FriendDisplay? friendDisplay;
    /// <summary>
    /// Stops the two lookups from calling each other forever: once an e-mail has led to an id, a
    /// failed id lookup no longer falls back to e-mail. Search clears it for each new query.
    /// </summary>
    public bool foundViaEmail;
    /// <summary>
    /// Set on the first fixed update and not cleared in this class, so one component looks at the
    /// launch link once.
    /// </summary>
    public bool handledDeepLink;

    protected override void OnEnable()
    {
        var localization = Engine.Localization;
        if (yourId is not null)
        {
            yourId.Text = "<color=#CCCCCC>" + localization.Translate("Your ID") + ":</color>\n" + PlayerJSON.Instance.playFabResultId;
        }

        // Opening the panel hides the earlier result, so the add button cannot be pressed before a
        // new lookup has filled the id label.
        addButton?.SetActive(false);
        isFriend?.SetActive(false);
        player?.SetActive(false);
        if (headingText is not null)
        {
            headingText.Text = FriendDisplay.ShowClub ? localization.Translate(ClubHeading) : localization.Translate("Add friend").ToUpperInvariant();
        }
    }

    protected override void OnFixedUpdate()
    {
        if (playerInput is not null)
        {
            string upper = playerInput.Text.ToUpperInvariant();
            // This runs on every fixed update, so the field is written only when a lower-case
            // letter has appeared, and without notifying its listeners of a change the user did
            // not make.
            if (upper != playerInput.Text)
            {
                playerInput.SetTextWithoutNotify(upper);
            }
        }

        if (handledDeepLink)
        {
            return;
        }

        // Set before the call, so a link that throws is logged once rather than retried on every
        // fixed update.
        handledDeepLink = true;
        try
        {
            HandleDeepLinks();
        }
        catch (Exception error)
        {
            Log.Error("ERROR WHEN CALLING AddFriend.HandleDeepLinks(): e:" + error.Message);
        }
    }

    public void Search()
    {
        string text = (playerInput?.Text ?? string.Empty).Trim();
        addButton?.SetActive(false);
        isFriend?.SetActive(false);
        // The previous result goes before the new request is sent; otherwise the old player could
        // still be added while the answer is on its way.
        player?.SetActive(false);
        foundViaEmail = false;
        if (text.Length == 0)
        {
            NotFound();
            return;
        }

        SetStatus(Engine.Localization.Translate("Searching"));
        SearchById(text);
    }

    public void SearchById(string id)
    {
        if (PlayFabManager.instance?.Client is not { } client)
        {
            NotFound();
            return;
        }

        // The answer arrives later through one of the two handlers, so nothing about the player is
        // known when this method returns.
        client.GetUserData(new GetUserDataRequest { PlayFabId = id }, GetUserDataResult, GetUserDataError);
    }

    public void SearchByEmail(string email)
    {
        if (PlayFabManager.instance?.Client is not { } client)
        {
            NotFound();
            return;
        }

        client.GetAccountInfo(new GetAccountInfoRequest { Email = email }, found =>
        {
            // Must be set before SearchById, because GetUserDataError reads it to decide whether
            // an e-mail lookup is still to be tried.
            foundViaEmail = true;
            SearchById(found.PlayFabId);
        }, _ => NotFound());
    }

    public void GetUserDataResult(GetUserDataResult result) => ShowAccountData(result);

    public void GetUserDataError(ServiceError error)
    {
        Log.Info("AddFriend.SearchById() error: " + error.Code.ToString(CultureInfo.InvariantCulture));
        // First failure of a typed text: the same text is tried as an e-mail address. It is read
        // from the field again, so an edit made while waiting is what gets searched.
        if (!foundViaEmail)
        {
            SearchByEmail((playerInput?.Text ?? string.Empty).Trim());
        }
    }

    /// <summary>
    /// Shows the player found. The id shown, and added, is the one the backend answered for, never the one the
    /// other player's own record claims.
    /// </summary>
    public void ShowAccountData(GetUserDataResult result)
    {
        // Stays null when the entry is missing, blank or unreadable; all three end in the same
        // "cannot be friended" message below.
        PlayerJSON? record = null;
        if (result.Data.TryGetValue(PlayerJSON.playerPref, out var entry) && !string.IsNullOrWhiteSpace(entry.Value))
        {
            try
            {
                record = PlayerJSON.LoadViaJsonString(entry.Value);
            }
            catch (Exception error) when (error is System.Text.Json.JsonException or InvalidDataException or FormatException)
            {
                Log.Warning("AddFriend.ShowAccountData(): the player's record cannot be read: " + error.Message);
            }
        }

        if (record is null)
        {
            SetStatus(Engine.Localization.Translate("Player cannot be friended"));
            player?.SetActive(false);
            return;
        }

        player?.SetActive(true);
        SetStatus(string.Empty);
        if (username is not null)
        {
            // The name is the other player's own text: the game's colour codes are removed first,
            // then DisplayNames.Plain strips rich text tags and control characters.
            username.Text = DisplayNames.Plain(VxUtils.RemoveColorsFromString(record.username));
        }

        if (playerId is not null)
        {
            playerId.Text = result.PlayFabId;
        }

        if (trophies is not null)
        {
            trophies.Text = record.GetTotalTrophies().ToString(CultureInfo.InvariantCulture);
        }

        // Without a manager the player counts as not a friend. The two marks exclude each other,
        // and both stay hidden when the user finds himself: friend false and self true gives false
        // for each.
        bool friend = PlayFabManager.instance?.IsFriend(result.PlayFabId) ?? false;
        bool self = result.PlayFabId == PlayerJSON.Instance.playFabResultId;
        addButton?.SetActive(!friend && !self);
        isFriend?.SetActive(friend && !self);
    }

    public void AddAsFriend()
    {
        ClickSound.Play();
        AddAFriend(playerId?.Text ?? string.Empty);
    }

    public void AddAFriend(string id)
    {
        var manager = PlayFabManager.instance;
        // An empty id means no lookup has filled the label, and without a login nothing is sent.
        if (manager is not { IsClientLoggedIn: true } || id.Length == 0)
        {
            return;
        }

        // Hidden while the request runs, so a second press cannot send it twice; the error
        // callback brings it back.
        addButton?.SetActive(false);
        manager.AddFriend(id, result => AddFriendResultHandler(id), _ => addButton?.SetActive(true));
        StartRoutine(ReinitFriends());
    }

    public void AddFriendResultHandler(string id)
    {
        addButton?.SetActive(false);
        isFriend?.SetActive(true);
        PlayFabManager.instance?.GetFriends();
        leaderboard?.UpdateDisplay();
        // Befriending someone here also settles a request he had sent, so it must not stay in the
        // requests tab.
        FriendRequests.RemoveFriendRequest(id);
    }

    /// <summary>The friends tab again once the add has had time to land, whatever its answer.</summary>
    public IEnumerator ReinitFriends()
    {
        // The wait starts when the request is sent, not when it is answered, so the reload also
        // follows a failed add.
        yield return new WaitSeconds(ReinitSeconds);
        friendDisplay?.InitializeFriends();
    }

    public void HandleDeepLinks()
    {
        var links = ProcessDeepLinkMngr.Instance;
        string id = links?.GetUrlParameter(ProcessDeepLinkMngr.PARAM_ID) ?? string.Empty;
        // A link of another type is left uncleared, so this panel does not consume it.
        if (links is null || id.Length == 0 || links.GetUrlParameter(ProcessDeepLinkMngr.PARAM_TYPE) != "f")
        {
            return;
        }

        // The link finds the player; adding him stays the player's choice, made on the profile's add button.
        playerInput?.SetTextWithoutNotify(id.ToUpperInvariant());
        // Takes the id from the input field filled just above, so the order matters. The link is
        // cleared afterwards so that a later panel does not search it again.
        Search();
        links.ClearDeepLink();
    }

    private void NotFound() => SetStatus("<color=#E42E2D>" + Engine.Localization.Translate("Player not found").ToUpperInvariant() + "</color>");

    private void SetStatus(string text)
    {
        if (status is not null)
        {
            status.Text = text;
        }
    }
}
