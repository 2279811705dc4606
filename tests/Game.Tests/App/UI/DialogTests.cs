/*
 * Checks the popups in a run with the menus open, since dialogs and loading boxes take their
 * template or parent from the live menu objects. The dialog tests get everything from
 * OpenDialog(), call Setup() with a responder, click the buttons by scene path and read which
 * answers the responder noted. The other tests call Player() and OpenMenus() themselves, then find
 * messages and bubbles by tag, or step the clock to check how long something stays or how soon it
 * can be closed.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.UI;

/// <summary>The menus' ways of telling the player things: the dialog, floating messages, the speech bubble and the loading box.</summary>
public sealed class DialogTests
{
    /// <summary>
    /// Ends with a slash so that a child's path can be added directly. It fits a dialog
    /// instantiated under POPUPS, whose name gets "(Clone)" added.
    /// </summary>
    private const string Panel = "Canvas/Icons/Popups/Dialog(Clone)/Panel/";

    /// <summary>An opener that notes the answers its dialog sends.</summary>
    private sealed class Responder : Component
    {
        public List<string?> Answers { get; } = new();

        /// <summary>
        /// The two overloads let a test see whether the dialog sent a text: "ok" without one,
        /// "ok:Riley" with one. The dialog is given only the scene object, so these methods are
        /// reached by their names and must keep them.
        /// </summary>
        public void DialogOkOnClick() => Answers.Add("ok");

        public void DialogOkOnClick(string text) => Answers.Add("ok:" + text);

        public void DialogCancelOnClick() => Answers.Add("cancel");
    }

    /// <summary>
    /// The dialog comes back without Setup(), which each test calls with its own values. The caller
    /// owns the run and has to dispose of it.
    /// </summary>
    private static (GameRun Run, Dialog Dialog, Responder Responder) OpenDialog()
    {
        var run = new GameRun();
        run.Player();
        run.OpenMenus();
        var responder = new SceneObject("Opener", run.Driver.Engine).AddComponent<Responder>();
        var dialog = run.Driver.Engine.Resources.Instantiate(MainUiManager.Live!.MainUiPrefabs!.dialogPrefab!, MainUiIcons.instance!.POPUPS).GetComponent<Dialog>()!;
        return (run, dialog, responder);
    }

    /// <summary>
    /// Any gold above 0 puts the Buy button in the place of Ok, even for a price of 1. An empty
    /// cancel text removes the Cancel button, while the input field and the Close button simply
    /// follow their flags.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool, bool, bool, bool, bool> Setups => new()
    {
        // cancel, input, close, gold -> ok, buy, cancel, close, input shown
        { "CANCEL", false, false, 0, true, false, true, false, false },
        { "", false, false, 0, true, false, false, false, false },
        { "CANCEL", false, true, 0, true, false, false, true, false },
        { "", true, true, 25, false, true, false, true, true },
        { "CANCEL", true, false, 1, false, true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_dialog_shows_the_buttons_its_set_up_asks_for(string cancel, bool input, bool close, int gold,
        bool ok, bool buy, bool cancelShown, bool closeShown, bool inputShown)
    {
        var (run, dialog, responder) = OpenDialog();
        using var _ = run;

        dialog.Setup(responder.SceneObject, "HEADING", "Body", "OK", cancel, input, close, gold);
        run.Driver.StepFrames(12);

        Assert.Equal((ok, buy, cancelShown, closeShown, inputShown),
            (run.Driver.IsShown(Panel + "Buttons/Ok"), run.Driver.IsShown(Panel + "Buttons/Buy"), run.Driver.IsShown(Panel + "Buttons/Cancel"),
                run.Driver.IsShown(Panel + "Close"), run.Driver.IsShown(Panel + "Input")));
        // The price is written even when the Buy button is hidden, so rows without gold expect
        // "0".
        Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.buyButtonText!.Text);
        Assert.Equal(("HEADING", "Body"), (dialog.headingText!.Text, dialog.bodyText!.Text));
        Assert.Equal(string.Empty, dialog.inputFieldResponseMsg!.Text);
    }

    [Theory]
    [InlineData(false, "ok")]
    [InlineData(true, "ok:Riley")]
    public void Ok_sends_the_typed_text_only_while_the_input_field_is_shown(bool input, string answer)
    {
        var (run, dialog, responder) = OpenDialog();
        using var _ = run;
        dialog.Setup(responder.SceneObject, "NAME", "", "OK", "CANCEL", input, false, 0);
        // The text is put into the field in both rows, including the one that hides it. That way
        // the answer depends on whether the field is shown and not on whether it is empty.
        dialog.inputField!.SetTextWithoutNotify("Riley");
        run.Driver.StepFrames(12);

        run.Driver.Click(Panel + "Buttons/Ok");
        // This click still gets an answer because Ok does not close the dialog. Two clicks also
        // mean two sounds.
        run.Driver.Click(Panel + "Buttons/Cancel");

        Assert.Equal([answer, "cancel"], responder.Answers);
        Assert.Equal(2, run.Driver.SoundsPlayed.Count(s => s.Clip == "select" && s.Volume == ClickSound.Volume));
        Assert.True(dialog.IsAlive, "the dialog stays until its opener closes it");
    }

    [Fact]
    public void Without_a_responder_a_dialog_only_clicks_and_editing_the_field_clears_its_reply_line()
    {
        var (run, dialog, _) = OpenDialog();
        using var __ = run;
        dialog.Setup(null, "NAME", "", "OK", "", true, false, 0);
        // Set after Setup(), which leaves the reply line empty.
        dialog.SetInputFieldResponseMsg("Too short");
        run.Driver.StepFrames(12);
        Assert.Equal("Too short", dialog.inputFieldResponseMsg!.Text);

        // Typing alone must clear the reply line. Enter is left out so that nothing is submitted,
        // and the only click sound comes from Ok.
        run.Driver.TypeInto(Panel + "Input", "Ri", pressEnter: false);
        run.Driver.Click(Panel + "Buttons/Ok");

        Assert.Equal(string.Empty, dialog.inputFieldResponseMsg.Text);
        Assert.Single(run.Driver.SoundsPlayed, s => s.Clip == "select");
        // With no responder the dialog must not try to send its answer at all, as a failed send
        // would show up in the log.
        Assert.DoesNotContain(run.Driver.LogMessages, m => m.Contains("has no receiver", StringComparison.Ordinal));
    }

    [Fact]
    public void A_floating_message_glides_to_its_last_point_and_goes_a_second_after_arriving()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();

        var message = HoverMessage.Float("Saved!")!;
        Assert.Equal(2, message.destinations.Count);
        // The second of waiting counts from the arrival and not from the creation, so the clock is
        // read at the moment the movement is complete.
        run.Driver.StepUntil(() => message.completedMoving, 600);
        double arrived = run.Driver.Engine.Time.ScaledElapsed;
        var last = message.destinations[^1].Position;
        Assert.True(System.Numerics.Vector3.Distance(message.objToMove!.Position, last) < 1f);

        run.Driver.StepUntil(() => !message.IsAlive, 600);
        Assert.InRange(run.Driver.Engine.Time.ScaledElapsed - arrived, 0.95, 1.05);
        // The message is destroyed by now, but its text object can still be read through the
        // reference and keeps its last colour.
        Assert.True(message.text!.Color.A < 0.1f, "the text has faded by then");
    }

    /// <summary>
    /// An empty text leaves the background at its normal width and 20 characters stretch it to four
    /// times that. Only the width changes, and it is set before Float returns, as no frame is
    /// stepped here.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(20, 4f)]
    public void A_floating_message_stretches_its_background_with_the_text(int characters, float scale)
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();

        var message = HoverMessage.Float(new string('x', characters))!;

        Assert.Equal(scale, message.bg!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, message.bg.Transform.LocalScale.Y);
    }

    /// <summary>
    /// The rows cover a named constant, a plain term that has a translation, and a text that has
    /// none and is therefore shown unchanged.
    /// </summary>
    [Theory]
    [InlineData(MessageShower.ReadyTerm, "No puedes hacer esto cuando estás listo")]
    [InlineData("Shop", "Tienda")]
    [InlineData("A text without a term", "A text without a term")]
    public void Floating_messages_are_cleared_before_a_new_one_and_the_given_text_is_translated(string text, string shown)
    {
        using var run = new GameRun();
        run.Player();
        run.Driver.Engine.Localization.CurrentLanguage = "Spanish";
        run.OpenMenus();
        // Two messages are open before the new one. No frame is stepped after ShowMessage, so both
        // must be gone from the tag search at once for Assert.Single to pass.
        HoverMessage.Float("one");
        HoverMessage.Float("two");
        var shower = new SceneObject("Shower", run.Driver.Engine).AddComponent<MessageShower>();
        shower.localize = true;

        shower.ShowMessage(text);

        var message = Assert.Single(run.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
        Assert.Equal(shown, message.GetComponent<HoverMessage>()!.text!.Text);
    }

    [Fact]
    public void A_new_bubble_closes_the_last_one_and_changing_screens_closes_any_bubble()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        var button = new SceneObject("Info", run.Driver.Engine).AddComponent<BubbleMessageButton>();
        button.messageText = "Shop";
        run.Driver.Engine.Localization.CurrentLanguage = "Spanish";

        button.OnClick();
        // The first bubble is still open here. It must close without a frame being stepped, and
        // each of the two bubbles plays its own pop.
        button.ShowMessage("No such term");

        var bubble = Assert.Single(run.Driver.Engine.FindAllWithTag(BubbleMessage.Tag));
        Assert.Equal("No such term", bubble.GetComponent<BubbleMessage>()!.text!.Text);
        Assert.Equal(2, run.Driver.SoundsPlayed.Count(s => s.Clip == "pop" && s.Volume == 0.2f));
        // OnClick shows the button's own messageText, so the translated term appears again and the
        // text given to ShowMessage has not replaced it.
        button.OnClick();
        Assert.Equal("Tienda", run.Driver.Engine.FindAllWithTag(BubbleMessage.Tag).Single().GetComponent<BubbleMessage>()!.text!.Text);

        MainUiManager.SetToScreen(MainUiScreen.Credits);
        Assert.Empty(run.Driver.Engine.FindAllWithTag(BubbleMessage.Tag));
    }

    [Fact]
    public void A_loading_box_can_be_closed_only_after_10_s()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        var box = run.Driver.Engine.Resources.Instantiate(MenuTemplates.LoadingBoxTemplate, MainUiIcons.instance!.POPUPS)!.GetComponent<LoadingBox>()!;
        run.Driver.StepFrame();
        Assert.False(run.Driver.IsShown("Canvas/Icons/Popups/LoadingBox(Clone)/Panel/TapToContinue"));

        // Together with the single frame before it this stays just under 10 s, so the click on the
        // backdrop is ignored. The 0.2 s that follow take the box past the limit.
        run.Driver.StepSeconds(9.9);
        run.Driver.Click("Canvas/Icons/Popups/LoadingBox(Clone)/Backdrop");
        Assert.True(box.IsAlive);

        run.Driver.StepSeconds(0.2);
        Assert.True(run.Driver.IsShown("Canvas/Icons/Popups/LoadingBox(Clone)/Panel/TapToContinue"));
        run.Driver.Click("Canvas/Icons/Popups/LoadingBox(Clone)/Backdrop");
        Assert.False(box.IsAlive);
    }

    [Fact]
    public void A_loading_box_shown_again_waits_its_10_s_again_before_it_may_be_closed()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        var box = run.Driver.Engine.Resources.Instantiate(MenuTemplates.LoadingBoxTemplate, MainUiIcons.instance!.POPUPS)!.GetComponent<LoadingBox>()!;
        run.Driver.StepSeconds(10.5);
        Assert.True(box.userCanClose);

        // Switching the box off and on starts its wait over, although it could already be closed.
        box.SceneObject.SetActive(false);
        box.SceneObject.SetActive(true);
        run.Driver.StepSeconds(0.5);
        run.Driver.Click("Canvas/Icons/Popups/LoadingBox(Clone)/Backdrop");
        Assert.True(box.IsAlive);
        Assert.False(run.Driver.IsShown("Canvas/Icons/Popups/LoadingBox(Clone)/Panel/TapToContinue"));

        // With the 0.5 s from before, this makes 10.5 s since the box was shown again, so the
        // click now closes it.
        run.Driver.StepSeconds(10);
        run.Driver.Click("Canvas/Icons/Popups/LoadingBox(Clone)/Backdrop");
        Assert.False(box.IsAlive);
    }
}
