/*
 * Edits the quick-chat set on its real screen and compares three views of it: the details held by
 * ChatConfig, the preview buttons, and the text kept in storage. Open prepares the player record
 * and storage before it shows the screen, so each test starts from a known slot, set and pass. The
 * small helpers at the end look the components up afresh on each call, so they reflect the latest
 * rebuild of the screen. What a match would use is asked separately through
 * GetStoredConfigForGameplay, because that answer also depends on the pass.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Match.QuickChat;
using Quillon.Game.Online.QuickChat;
using Quillon.Game.Tests.Online.Support;

namespace Quillon.Game.Tests.Online.Menus;

/// <summary>The quick-chat screen on the whole game: the set being edited, its preview and what is stored.</summary>
public sealed class QuickChatScreenTests
{
    private const string Screen = "Canvas/Screens/ChatConfig";

    [Fact]
    public void Nothing_stored_shows_the_twelve_default_phrases_at_size_4_and_Reset_gives_size_1()
    {
        using var rig = Open();
        var options = ChatOptions.Shared;

        Assert.Equal(12, Rows(rig));
        // With nothing stored the preview uses entry 4 of the size list, while a reset set uses
        // entry 1, so an absent set and a reset one are not the same.
        Assert.All(Preview(rig).buttons, button => Assert.Equal(options.buttonSizes[4], button.SceneObject.RectTransform!.SizeDelta.Y));
        Assert.Equal("I'm open", rig.Run.Driver.TextOf(Screen + "/Canvas/Preview/Bubble/Text"));

        rig.Run.Driver.Click(Screen + "/Canvas/Style/Row/Reset");
        rig.Step(0.2);

        Assert.Equal(1, Config(rig).configDetails.buttonSize);
        Assert.Equal(12, Rows(rig));
        Assert.All(Preview(rig).buttons, button => Assert.Equal(options.buttonSizes[1], button.SceneObject.RectTransform!.SizeDelta.Y));
    }

    [Fact]
    public void Deleting_every_phrase_stores_an_empty_set_that_a_VIP_takes_into_his_matches()
    {
        using var rig = Open();
        // The path fits all the phrase rows and the click goes to one of them; each deletion
        // brings another row into its place, so twelve clicks on the same path empty the list.
        for (var i = 0; i < 12; i++)
        {
            rig.Run.Driver.Click(Screen + "/Canvas/Phrases/List/Content/Phrase/Delete");
        }

        Assert.Equal(0, Rows(rig));
        Assert.Empty(Preview(rig).buttons);
        rig.Run.Driver.Click(Screen + "/Canvas/Style/Bottom/Save");

        // An empty list is written as such. If it were treated as nothing stored, the twelve
        // default phrases would come back.
        Assert.StartsWith("{\"messages\":[]", rig.Run.Storage.GetString("ChatConfig"), StringComparison.Ordinal);
        Assert.Empty(ChatConfig.GetStoredConfigForGameplay().messages);
    }

    [Fact]
    public void A_phrase_moves_up_and_down_but_not_past_the_ends_and_the_chooser_replaces_one()
    {
        using var rig = Open();
        // The click lands on the first row, which has nothing above it, so the order stays 1, 2,
        // 3.
        rig.Run.Driver.Click(Screen + "/Canvas/Phrases/List/Content/Phrase/Up");
        Assert.Equal([1, 2, 3], Config(rig).configDetails.messages.Take(3));

        // Moving the first row down swaps it with the second: 1, 2, 3 becomes 2, 1, 3, and the
        // preview's first button follows with the text of phrase 2.
        rig.Run.Driver.Click(Screen + "/Canvas/Phrases/List/Content/Phrase/Down");
        Assert.Equal([2, 1, 3], Config(rig).configDetails.messages.Take(3));
        Assert.Equal("Get open", Preview(rig).buttons[0].buttonText!.PlainText);

        rig.Run.Driver.Click(Screen + "/Canvas/Phrases/List/Content/Phrase/Text");
        rig.Step(0.2);
        rig.Run.Driver.Click(Screen + "/Chooser/Panel/List/Content/Option");
        // The option clicked is phrase 1, which replaces the 2 in the first row. The set now holds
        // 1 twice, so duplicates are allowed.
        Assert.Equal([1, 1, 3], Config(rig).configDetails.messages.Take(3));
        Assert.False(rig.Run.Driver.IsShown(Screen + "/Chooser"));
    }

    [Fact]
    public void The_slot_button_goes_from_the_fourth_set_to_the_first()
    {
        // Slots count from 0 in storage and from 1 on the button, so slot 3 reads CONFIG 4.
        using var rig = Open(slot: 3);
        Assert.Equal("CONFIG 4", rig.Run.Driver.TextOf(Screen + "/Canvas/Slot"));

        rig.Run.Driver.Click(Screen + "/Canvas/Slot");
        rig.Step(0.3);

        Assert.Equal(0, ChatConfig.CurrentConfigNum);
        Assert.Equal("CONFIG 1", rig.Run.Driver.TextOf(Screen + "/Canvas/Slot"));
        Assert.Equal(MainUiScreen.ChatConfig, MainUiManager.currentScreen);
    }

    [Fact]
    public void A_style_button_wraps_to_the_first_entry_after_the_last()
    {
        using var rig = Open();
        var colours = ChatOptions.Shared.buttonColors.Count;
        // One click fewer than there are colours goes from entry 0 to the last one; with 5
        // colours, 4 clicks end on index 4 and the fifth returns to 0.
        for (var i = 0; i < colours - 1; i++)
        {
            rig.Run.Driver.Click(Screen + "/Canvas/Style/ButtonColor");
        }

        Assert.Equal(colours - 1, Config(rig).configDetails.buttonColor);
        rig.Run.Driver.Click(Screen + "/Canvas/Style/ButtonColor");
        Assert.Equal(0, Config(rig).configDetails.buttonColor);
    }

    [Fact]
    public void A_stored_index_outside_its_list_draws_the_first_entry()
    {
        // The indices lie below and beyond their lists, and each part checked must fall back to
        // entry 0. The font index has no check of its own.
        using var rig = Open(stored: "{\"messages\":[3],\"textColor\":40,\"buttonColor\":-2,\"bubbleShape\":9,\"font\":77,\"buttonSize\":1000}");
        var options = ChatOptions.Shared;
        var bubble = rig.Run.Driver.Engine.Find(Screen + "/Canvas/Preview/Bubble/Image")!.GetComponent<Quillon.Engine.Widgets.Image>()!;

        // The bubble is tinted from the button colours, not from a list of its own.
        Assert.Equal(options.buttonColors[0], bubble.Color);
        Assert.Same(options.bubbleSprites[0], bubble.Picture);
        Assert.Equal(options.textColors[0], rig.Run.Driver.Engine.Find(Screen + "/Canvas/Preview/Bubble/Text")!.GetComponent<Quillon.Engine.Widgets.Label>()!.Color);
        Assert.Equal(options.buttonSizes[0], Preview(rig).buttons[0].SceneObject.RectTransform!.SizeDelta.Y);
    }

    [Fact]
    public void Saving_without_the_pass_stores_the_set_and_offers_the_pass()
    {
        using var rig = Open(vip: false);
        rig.Run.Driver.Click(Screen + "/Canvas/Style/Shape");
        rig.Run.Driver.Click(Screen + "/Canvas/Style/Bottom/Save");
        rig.Step(0.2);

        Assert.Contains("\"bubbleShape\":1", rig.Run.Storage.GetString("ChatConfig"), StringComparison.Ordinal);
        // The shape was stored as 1, yet a match gets 0: without the pass the customized set is
        // kept but not played with.
        Assert.Equal(0, ChatConfig.GetStoredConfigForGameplay().bubbleShape);
        Assert.Contains("You must have a VIP Pass to use customizations.", rig.Run.Driver.TextsShown());
        Assert.Equal(MainUiScreen.ChatConfig, MainUiManager.currentScreen);
    }

    private static MenuRig Open(int slot = 0, string? stored = null, bool vip = true)
    {
        var rig = new MenuRig();
        var player = PlayerJSON.Instance;
        player.trophyLbVer = 4;
        // With trophyLbVer at 4, a vipPass of 4 stands for a player who has the pass and 3 for one
        // who has not.
        player.vipPass = vip ? 4 : 3;
        // Slot and set are stored before the screen is opened, so that it finds them when it
        // loads.
        rig.Run.Storage.SetInt(ChatConfig.CurrentConfigNumPref, slot);
        if (stored is not null)
        {
            rig.Run.Storage.SetString(ChatConfig.ConfigPrefs[slot], stored);
        }

        MainUiManager.SetToScreen(MainUiScreen.ChatConfig);
        rig.Step(0.3);
        return rig;
    }

    /// <summary>
    /// Deleted rows can still be listed under their parent for a while, so only living ones are
    /// counted.
    /// </summary>
    private static int Rows(MenuRig rig) => rig.Run.Driver.Engine.Find(Screen + "/Canvas/Phrases/List/Content")!.Transform.Children.Count(child => child.Owner.IsAlive);

    private static ChatConfig Config(MenuRig rig) => rig.Run.Driver.Engine.Find(Screen)!.GetComponent<ChatConfig>()!;

    private static ChatMessageButtons Preview(MenuRig rig) => rig.Run.Driver.Engine.Find(Screen + "/Canvas/Preview/Panel")!.GetComponent<ChatMessageButtons>()!;
}
