/*
 * Polls the party and chat room on each update to drive the unread badge, and gates opening the
 * window on a connected party. A click sets the window's ready flag, which lets it start taking
 * lines; losing the connection clears the window and that flag.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Online.Parties;

/// <summary>The chat button of the menus: opens the team chat window and shows how many lines came since the player last read it.</summary>
public class TeamChatButton : Component
{
    public const string NoPartyTerm = "Create a team to use chat!";

    public SceneObject? teamChat;
    public SceneObject? messageNotif;
    public Label? messageNotifText;
    public TeamChat? window;

    /// <summary>
    /// With 12 lines in the room and 9 marked read this gives 3; the clamp keeps it at 0 when the
    /// read mark exceeds the room's count.
    /// </summary>
    public static int Unread => ChatControl.chatRoom is { } room ? Math.Max(0, room.messages.Count - ChatControl.NewMessageCount) : 0;

    public virtual void TeamChatOn()
    {
        if (Darevev.Services.Team is not { IsConnected: true })
        {
            ShowMessage(GameHost.Localization.Translate(NoPartyTerm));
            return;
        }

        teamChat?.SetActive(true);
        if (window is not null)
        {
            window.ready = true;
        }
    }

    public void ShowMessage(string text) => HoverMessage.Show(text);

    protected override void OnCreate() => window ??= teamChat?.GetComponent<TeamChat>();

    protected override void OnUpdate() => Refresh();

    protected virtual void Refresh()
    {
        var connected = Darevev.Services.Team is { IsConnected: true };
        // ClearChat resets ready, so this runs once per lost connection instead of on each update.
        if (!connected && window is { ready: true })
        {
            window.ClearChat();
        }

        if (!connected)
        {
            messageNotif?.SetActive(false);
            return;
        }

        // Connected but without a room, the badge stays as it last was.
        if (ChatControl.chatRoom is null)
        {
            return;
        }

        // The window shows the lines itself while it is open.
        var unread = teamChat is { ActiveSelf: true } ? 0 : Unread;
        messageNotif?.SetActive(unread > 0);
        if (messageNotifText is not null && unread > 0)
        {
            messageNotifText.Text = unread.ToString(CultureInfo.InvariantCulture);
        }
    }
}
