using Darevev;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Online.Friends;
using Quillon.Game.Progression;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// One box for another party member on the home screen (or one slot of the custom-game lobby): his name, champion
/// and what he is doing; while it is free, an invite button and, when asked, a friend who is online. The party
/// controller chooses the member (<see cref="UserID"/>); the box only shows him.
/// </summary>
public class TeammateBox : Component
{
    public const string OnlineNoticeTerm = "Corvan123 is online!";
    public const string NamePlaceholder = "Corvan123";
    public static string NameColour => Quillon.Game.App.UI.SideColours.Hex(true);

    public int index;
    public Label? username;
    public Label? message;
    public Label? onlineFriend;
    public Label? championText;
    public SceneObject? box;
    public SceneObject? inviteButton;
    public bool showOnlineFriends;
    public bool manualSet;
    public bool occupied;
    public string currentNickName = string.Empty;
    public int currentChamp = -1;
    public string invitingId = string.Empty;

    /// <summary>The member shown; empty when the box is free.</summary>
    public string UserID { get; set; } = string.Empty;

    /// <summary>What a member's published status reads as under his name; nothing for "HOME", "Tourney" and the rest.</summary>
    public static string StatusText(string? status) => status switch
    {
        "TYPING" => "Typing",
        "IN_MENUS" => Shown("In Menus"),
        "SELECTING_CHARACTER" => Shown("Selecting Battler"),
        "SELECTING_MODE" => Shown("Selecting Mode"),
        "GAME_RESULTS" => Shown("Result Screen"),
        "OFFLINE" => Shown("Game Minimized"),
        "READY" => Shown("Ready"),
        "PLAYING" => Shown("Playing"),
        _ => string.Empty,
    };

    /// <summary>A player's name as shown: whatever markup he put in it written out, the game's colour codes in colour.</summary>
    public static string ShownName(string? name) => VxUtils.EncodeColorsFromString(VxUtils.EscapeRichText(name));

    /// <summary>Shows an invitation on its way for 10 s (the invitation hold), or until a member shows in the box.</summary>
    public void ShowInvitingToTeam(string userName, string id, int partySize)
    {
        manualSet = true;
        invitingId = id;
        inviteButton?.SetActive(false);
        if (onlineFriend is not null)
        {
            onlineFriend.SceneObject.Transform.Parent?.Owner.SetActive(true);
            onlineFriend.Text = (partySize == 1 ? "INVITING " : "JOINING ") + "<color=" + NameColour + ">" + ShownName(userName) + "</color>";
        }

        CallLater(() =>
        {
            manualSet = false;
            invitingId = string.Empty;
        }, InviteFriend.holdTime);
    }

    protected override void OnUpdate()
    {
        var team = Darevev.Services.Team;
        occupied = false;
        if (team is { IsConnected: true } && UserID.HasValue() && team.Players.Get(UserID) is { } member)
        {
            occupied = ShowMember(member);
            manualSet = false;
        }

        if (manualSet)
        {
            return;
        }

        if (occupied)
        {
            if (showOnlineFriends)
            {
                SetNoticeShown(false);
            }

            return;
        }

        OfferOnlineFriend();
        if (inviteButton is { ActiveSelf: false })
        {
            inviteButton.SetActive(true);
            box?.SetActive(false);
        }
    }

    private static string Shown(string term) => GameHost.Localization.Translate(term).ToUpperInvariant();

    /// <summary>The member's name, champion and status; a member whose record has not come (or does not read) is not shown.</summary>
    private bool ShowMember(TeamPlayer member)
    {
        var data = member.Data;
        if (!data.IsValid)
        {
            box?.SetActive(false);
            return false;
        }

        box?.SetActive(true);
        inviteButton?.SetActive(false);
        if (data.Champ != currentChamp || data.UserName != currentNickName)
        {
            currentChamp = data.Champ;
            currentNickName = data.UserName ?? string.Empty;
            if (username is not null)
            {
                username.Text = ShownName(currentNickName);
            }

            if (championText is not null)
            {
                championText.Text = ChampionName(data.Champ) + " \u00b7 " + data.ChampTrophies.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        var status = StatusText(data.Status);
        if (message is not null)
        {
            message.Transform.Parent?.Owner.SetActive(status.Length > 0);
            message.Text = status;
        }

        return true;
    }

    /// <summary>The box of index 0 offers the first friend online, that of index 1 the second.</summary>
    private void OfferOnlineFriend()
    {
        if (!showOnlineFriends || onlineFriend is null)
        {
            return;
        }

        var online = OnlineFriends.Online;
        if (index is < 0 or > 1 || online.Count <= index)
        {
            SetNoticeShown(false);
            return;
        }

        SetNoticeShown(true);
        onlineFriend.Text = GameHost.Localization.Translate(OnlineNoticeTerm)
            .Replace(NamePlaceholder, "<color=" + NameColour + ">" + ShownName(online[index].username) + "</color>\n", StringComparison.Ordinal);
    }

    private void SetNoticeShown(bool shown)
    {
        if (onlineFriend?.Transform.Parent?.Owner is { } notice && notice.ActiveSelf != shown)
        {
            notice.SetActive(shown);
        }
    }

    private static string ChampionName(int champion) =>
        Enum.IsDefined((ChampionInfo.Character)champion) ? ((ChampionInfo.Character)champion).ToString() : string.Empty;
}
