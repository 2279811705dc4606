/*
 * Follows team chat lines from the sender to the window of the player under test. A peer writes
 * through its own Team.Chat, time is stepped so that the line arrives, and the test reads the
 * window, the badge on the chat button or the summary from TeamChat.OnlineLine. Lines turns the
 * bubbles into plain tuples, in the order they stand in the window, so that name, text and side
 * can be compared at once.
 */
using Quillon.Game.Online.Parties;
using Quillon.Game.Tests.Online.Support;

namespace Quillon.Game.Tests.Online.Menus;

/// <summary>The team chat window, its line bubbles, its unread badge and its online line, on the whole game.</summary>
public sealed class TeamChatWindowTests
{
    private const string Home = "Canvas/Screens/Home";

    [Fact]
    public void Without_a_party_the_chat_button_says_to_make_a_team()
    {
        using var rig = new MenuRig();
        rig.Run.Driver.Click(Home + "/Party/Team/Buttons/Chat");

        Assert.Contains("Create a team to use chat!", rig.Run.Driver.TextsShown());
        Assert.False(rig.Run.Driver.IsShown(Home + "/TeamChat"));
    }

    [Fact]
    public void Lines_written_while_the_window_is_closed_count_on_the_badge_until_it_is_opened_and_closed()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        rig.Party("BADGE", 2, false, bee);
        foreach (var text in new[] { "one", "two", "three" })
        {
            bee.Team.Chat(bee.Id, "Bee", text);
        }

        rig.Step(0.3);
        // The three lines arrived while the window was closed, so the badge must count each of
        // them.
        Assert.Equal("3", rig.Run.Driver.TextOf(Home + "/Party/Team/Buttons/Chat/Badge"));

        rig.Run.Driver.Click(Home + "/Party/Team/Buttons/Chat");
        rig.Step(0.3);
        // The window shows the lines that came before it was opened, in the order they were
        // written.
        Assert.Equal(["one", "two", "three"], Lines(rig).Select(line => line.Text));
        rig.Run.Driver.Click(Home + "/TeamChat/Close");
        rig.Step(0.2);

        // The badge is checked after closing, so having opened the window must have cleared the
        // count for good.
        Assert.False(rig.Run.Driver.IsShown(Home + "/Party/Team/Buttons/Chat/Badge"));
    }

    [Fact]
    public void A_line_written_while_the_window_is_open_puts_no_badge_on_the_button()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        rig.Party("OPEN", 2, false, bee);
        rig.Run.Driver.Click(Home + "/Party/Team/Buttons/Chat");
        rig.Step(0.2);

        bee.Team.Chat(bee.Id, "Bee", "seen at once");
        rig.Step(0.4);

        Assert.Equal(["seen at once"], Lines(rig).Select(line => line.Text));
        Assert.False(rig.Run.Driver.IsShown(Home + "/Party/Team/Buttons/Chat/Badge"));
    }

    [Fact]
    public void An_own_line_comes_back_as_You_on_the_right_and_a_members_on_the_left_under_his_record_name()
    {
        using var rig = new MenuRig();
        var bee = rig.Peer("Bee");
        rig.Party("LINES", 2, false, bee);
        rig.Run.Driver.Click(Home + "/Party/Team/Buttons/Chat");
        rig.Step(0.2);

        rig.Run.Driver.TypeInto(Home + "/TeamChat/Field", "hi Bee");
        // The field is empty again right after typing, which shows that the line was sent and is
        // not waiting in the field.
        Assert.Equal("", rig.Run.Driver.Engine.Find(Home + "/TeamChat/Field")!.GetComponent<Quillon.Engine.Widgets.InputField>()!.Text);
        // Bee sends a false name along with her real ID. The window must show "Bee", so the name
        // comes from the member record and not from the line.
        bee.Team.Chat(bee.Id, "Not Bee", "hi Ann");
        rig.Step(0.4);

        var lines = Lines(rig);
        Assert.Equal([("You", "hi Bee", 0), ("Bee", "hi Ann", 1)], lines.Select(line => (line.Name, line.Text, line.Owner)));
    }

    [Fact]
    public void The_online_line_names_the_others_in_slot_order_or_says_no_one_is_online()
    {
        using var rig = new MenuRig();
        Assert.Equal("<color=red>No one is online</color>", TeamChat.OnlineLine());

        var bee = rig.Peer("Bee");
        var cid = rig.Peer("Cid");
        // Each join waits for the one before, which fixes the slots: Bee 0, the player 1, Cid 2.
        bee.Team.Create("SLOTS", 3, false);
        rig.RunUntil(() => bee.Team.IsConnected, 6);
        rig.Team.Join("SLOTS", 3, false);
        rig.RunUntil(() => rig.Team.Players.Count == 2, 6);
        cid.Team.Join("SLOTS", 3, false);
        rig.RunUntil(() => rig.Team.Players.Count == 3, 6);
        bee.Publish("HOME");
        cid.Publish("HOME");
        rig.Step(0.3);

        // The player sits between the other two, so the line below also proves that he is left out
        // wherever his slot is.
        Assert.Equal(1, rig.Team.Players.Get(rig.Team.UserID)!.Slot);
        Assert.Equal("Bee, Cid in chat", TeamChat.OnlineLine());
    }

    private static List<(string Name, string Text, int Owner)> Lines(MenuRig rig) =>
        rig.Run.Driver.Engine.Find(Home + "/TeamChat/Lines/Content")!.Transform.Children
            .Select(child => child.Owner.GetComponent<Message>()!)
            .Select(message => (message.userText!.PlainText, message.messageText!.PlainText, message.messageBackground!.Color == rig.Run.Driver.Engine.Find(Home + "/TeamChat")!.GetComponent<TeamChat>()!.senderBg ? 0 : 1))
            .ToList();
}
