/*
 * Shows one player of a history row and handles the taps on its options. Show stores the player
 * first; OpenOptions, AddAsFriend and ReportPlayer then act on that stored player. The static
 * selectedOption is shared by the entries: opening one closes the last, CloseSelected clears it,
 * and OnDestroy drops it. Friend and report requests answer through callbacks, which update the
 * buttons and texts.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Profiles;
using Quillon.Game.Progression;
using Quillon.Services.Backend;
using Quillon.Engine;

namespace Quillon.Game.Match.Results.History;

/// <summary>
/// One player of a history row: champion, name and MVP mark. A tap opens the options to add the player as a
/// friend, view the profile or report the player (a second tap on report sends it). The own entry opens nothing,
/// and at most one options panel is open on the screen.
/// </summary>
public sealed class MatchPlayer : Component
{
    private static ref MatchPlayer? selectedOption => ref selectedOptionRun.Value;
    private static readonly RunLocal<MatchPlayer?> selectedOptionRun = new();

    public Label? username;
    public SceneObject? mvp;
    public Label? champion;
    public SceneObject? options;
    public Button? addFriend;
    public SceneObject? isFriend;
    public Label? isFriendText;
    public ViewProfile? profile;
    public Button? reportButton;
    public Label? reportButtonText;
    public Label? reportResult;

    public MatchHistory.Player? player;
    /// <summary>
    /// Set by the first report tap and not cleared in this class, so after a failed login check the
    /// next tap tries to send at once.
    /// </summary>
    public bool reportConfirmed;
    /// <summary>
    /// True once the friend check has run; OnEnable clears it, so the check runs again after the
    /// entry is next enabled. It stays false for a player without an id.
    /// </summary>
    public bool checkIfFriends;

    /// <summary>The entry whose options are open now, if any.</summary>
    public static MatchPlayer? Selected => selectedOption;

    /// <summary>
    /// With nothing selected this does nothing, so the close button and the screen's OnDisable can
    /// call it at any time.
    /// </summary>
    public static void CloseSelected()
    {
        selectedOption?.options?.SetActive(false);
        selectedOption = null;
    }

    public void Show(MatchHistory.Player entry, bool isMvp)
    {
        player = entry;
        if (champion != null) champion.Text = ChampionInfo.GetChampName(entry.c);
        if (username != null) username.Text = VxUtils.EncodeNameColors(entry.n ?? string.Empty);
        mvp?.SetActive(isMvp);
    }

    public void OpenOptions()
    {
        if (player == null || player.id == PlayerJSON.Instance.playFabResultId) return;
        if (selectedOption != null && selectedOption != this) selectedOption.options?.SetActive(false);
        options?.SetActive(true);
        Select();
        selectedOption = this;
        if (checkIfFriends) return;
        // Without an id the player cannot be befriended, viewed or reported, so those three
        // controls go and a note takes their place.
        if (string.IsNullOrEmpty(player.id))
        {
            addFriend?.SceneObject.SetActive(false);
            isFriend?.SetActive(true);
            if (isFriendText != null) isFriendText.Text = Engine.Localization.Translate("Player cannot be friended");
            profile?.SceneObject.SetActive(false);
            reportButton?.SceneObject.SetActive(false);
            return;
        }

        if (PlayFabManager.instance?.friendList is { } friends && friends.Exists(f => f.FriendPlayFabId == player.id))
        {
            addFriend?.SceneObject.SetActive(false);
            isFriend?.SetActive(true);
        }

        profile?.Initialize(player.id);
        checkIfFriends = true;
    }

    public void AddAsFriend()
    {
        Select();
        // Copied so the callbacks name the player that was asked for, even if Show changes the
        // entry before the answer comes.
        string? id = player?.id;
        if (string.IsNullOrEmpty(id))
        {
            Log.Info("No playfab id");
            return;
        }

        var manager = PlayFabManager.instance;
        if (manager is not { IsClientLoggedIn: true })
        {
            VxUtils.Log("ERROR calling AddFriend(): PlayFabClientAPI.IsClientLoggedIn() = false");
            return;
        }

        // Locked until an answer comes, so a second tap cannot send the request twice; both
        // callbacks unlock it.
        if (addFriend != null) addFriend.Interactable = false;
        manager.AddFriend(id, _ =>
        {
            if (addFriend != null)
            {
                addFriend.Interactable = true;
                addFriend.SceneObject.SetActive(false);
            }

            isFriend?.SetActive(true);
            if (isFriendText != null) isFriendText.Text = Engine.Localization.Translate("Already friends");
            manager.GetFriends();
            FriendRequests.RemoveFriendRequest(id);
        }, error =>
        {
            if (addFriend != null) addFriend.Interactable = true;
            Log.Info("Error adding friend:" + error.Message);
        });
    }

    public void ReportPlayer()
    {
        Select();
        if (!reportConfirmed)
        {
            reportConfirmed = true;
            if (reportButtonText != null) reportButtonText.Text = Engine.Localization.Translate("Confirm").ToUpperInvariant();
            return;
        }

        string? id = player?.id;
        if (string.IsNullOrEmpty(id))
        {
            Log.Info("Canot report No playfab id");
            return;
        }

        var manager = PlayFabManager.instance;
        if (manager is not { IsClientLoggedIn: true } || manager.Client is not { } client)
        {
            VxUtils.Log("ERROR calling ReportPlayer(): PlayFabClientAPI.IsClientLoggedIn() = false");
            return;
        }

        Log.Info("Report player: " + id + " " + username?.Text);
        client.ReportPlayer(new ReportPlayerRequest { ReporteeId = id }, _ =>
        {
            // Hidden on success and failure alike, so no second report starts from this button.
            reportButton?.SceneObject.SetActive(false);
            ShowReportResult(Engine.Localization.Translate("Success").ToUpperInvariant());
        }, error =>
        {
            reportButton?.SceneObject.SetActive(false);
            // Lower-cased before the search, so "Limit reached" counts as over limit; other errors
            // keep their own text.
            string text = error.Message.ToLowerInvariant().Contains("limit", StringComparison.Ordinal)
                ? Engine.Localization.Translate("Over limit").ToUpperInvariant()
                : error.Message;
            // Only the message is escaped, so the colour tags around it still work.
            ShowReportResult("<color=#E53625>" + VxUtils.EscapeRichText(text) + "</color>");
        });
    }

    private void ShowReportResult(string text)
    {
        if (reportResult == null) return;
        reportResult.Text = text;
        reportResult.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Plays the tap sound; the selection itself is set in OpenOptions.
    /// </summary>
    private static void Select() => Sounds.Instance.Play(Sounds.Instance.GS?.select, 0.3f);

    protected override void OnEnable() => checkIfFriends = false;

    protected override void OnDestroy()
    {
        // Clears the slot only if this entry holds it, so destroying another row keeps the open
        // one selected.
        if (selectedOption == this) selectedOption = null;
    }
}
