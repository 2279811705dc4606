/*
 * Carries the authored messages from TutorialLook to Tutorial, whose ChooseTexts turns each into
 * the string field of the same name, in English or translated.
 */
namespace Quillon.Game.App.UI;

/// <summary>The coach's twelve messages, named as the tutorial's message fields they fill.</summary>
public sealed class TutorialTexts
{
    public TutorialText msg_Step1 { get; set; } = new();

    public TutorialText msg_Step1a { get; set; } = new();

    public TutorialText msg_Step1b { get; set; } = new();

    public TutorialText msg_Step3 { get; set; } = new();

    public TutorialText msg_Step4 { get; set; } = new();

    public TutorialText msg_Step5 { get; set; } = new();

    public TutorialText msg_Step6 { get; set; } = new();

    public TutorialText msg_Step7 { get; set; } = new();

    public TutorialText msg_Step8 { get; set; } = new();

    /// <summary>
    /// Hint for a drag released before the player has had the ball, when only a tap is let through.
    /// </summary>
    public TutorialText msg_MustTapToSlide { get; set; } = new();

    public TutorialText msg_MustDragToPass { get; set; } = new();

    public TutorialText msg_MustAimAtTeammate { get; set; } = new();
}
