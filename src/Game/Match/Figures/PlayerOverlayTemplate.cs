/*
 * Turns the player overlay's layout into a scene object whose components are wired up for a match.
 * Register stores a builder under PlayerOverlay.Template, the same key PlayerOverlay.Create
 * instantiates, so it must run before the first overlay is created. The builder finds nodes by
 * path, hands them to the overlay, and copies colours, height and timings from the match look.
 */
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Online.QuickChat;
using Zozaz.GUI;

namespace Zozaz;

/// <summary>
/// The template "Match/PlayerOverlay" from the layout "match/player-overlay": the name (and its large variant),
/// the tackled timer, the chat bubble and the preview bubble, the trophy count, the arrow over the local player,
/// the debug statistics and the shooting bar.
/// </summary>
public static class PlayerOverlayTemplate
{
    public const string Layout = "match/player-overlay";

    /// <summary>
    /// Nothing is built here: the lambda captures the look, and Build reads its values when the
    /// builder is invoked.
    /// </summary>
    public static void Register(GameEngine engine, MatchPlayLook look) =>
        engine.Resources.RegisterTemplate(PlayerOverlay.Template, e => Build(e, look));

    private static SceneObject Build(GameEngine engine, MatchPlayLook look)
    {
        var root = GameHost.Layouts.Build(Layout, null, engine);
        var overlay = root.AddComponent<PlayerOverlay>();
        // Everything visible hangs under this node, so the overlay hides with its figure by
        // switching this one off while the root stays active.
        overlay.visual = LayoutLibrary.Node(root, "Visual").RectTransform;
        overlay.displayName = LayoutLibrary.Get<Label>(root, "Visual/Name");
        overlay.displayNameLarge = LayoutLibrary.Get<Label>(root, "Visual/NameLarge");
        overlay.tackledTimer = LayoutLibrary.Get<Label>(root, "Visual/Tackled");
        overlay.tackledTimerLarge = LayoutLibrary.Get<Label>(root, "Visual/TackledLarge");
        overlay.debugText = LayoutLibrary.Get<Label>(root, "Visual/Debug");
        // The bubble and its text are children of this node, so switching it hides or shows both
        // together.
        overlay.chatMessage = LayoutLibrary.Node(root, "Visual/ChatMessage");
        overlay.chatMessageBubble = LayoutLibrary.Get<Image>(root, "Visual/ChatMessage/Bubble");
        overlay.chatMessageText = LayoutLibrary.Get<Label>(root, "Visual/ChatMessage/Text");
        overlay.chatMessagePreview = LayoutLibrary.Node(root, "Visual/ChatPreview");
        overlay.chatMessagePreviewBubble = LayoutLibrary.Get<Image>(root, "Visual/ChatPreview/Bubble");
        overlay.chatMessagePreviewText = LayoutLibrary.Get<Label>(root, "Visual/ChatPreview/Text");
        overlay.chatOptions = ChatOptions.Shared;
        overlay.arrowIconHolder = LayoutLibrary.Node(root, "Visual/Arrow");
        LayoutLibrary.Get<Image>(root, "Visual/Arrow/Icon").Picture = AimPictures.Pointer;
        LayoutLibrary.Get<Image>(root, "Visual/Trophies/Icon").Picture = AimPictures.Trophy;
        // The component sits on the node holding both icon and count, so switching its scene
        // object takes the two away together.
        var trophies = LayoutLibrary.Node(root, "Visual/Trophies").AddComponent<TrophyCountOverlay>();
        trophies.countText = LayoutLibrary.Get<Label>(root, "Visual/Trophies/Count");
        overlay.trophyCountOverlay = trophies;
        overlay.localPlayerNameColor = look.LocalName;
        overlay.teammateNameColor = look.TeammateName;
        overlay.opponentNameColor = look.OpponentName;
        overlay.height = look.NameHeight;

        // The overlay's late update returns early without a nameplate, so it would neither follow
        // the head nor hide with the figure.
        var plate = root.AddComponent<GUIWidgetNameplate>();
        plate._transform = root.RectTransform;
        plate._text = overlay.displayName;
        overlay.nameplate = plate;

        var barNode = LayoutLibrary.Node(root, "Visual/ShootingBar");
        var bar = barNode.AddComponent<ShootingBar>();
        bar.rectTransform = barNode.RectTransform;
        // These paths start at the bar's own node, not at the root.
        bar.arrow = LayoutLibrary.Node(barNode, "Arrow").RectTransform;
        bar.target = LayoutLibrary.Node(barNode, "Target").RectTransform;
        bar.fillBadShot = LayoutLibrary.Get<Image>(barNode, "BadFill");
        // Zero alpha keeps the danger-coloured fill invisible at first.
        bar.fillBadShot.Color = GameHost.Layouts.Theme.Colour("danger").WithAlpha(0f);
        bar.endOfPumpFake = look.EndOfPumpFake;
        bar.secondsVisibleAfterShot = look.SecondsAliveAfterShot;
        bar.timing = look.ShootingBarInUse;
        // A sibling of the bar rather than its child, so hiding the bar leaves the notice alone.
        var fake = LayoutLibrary.Node(root, "Visual/Fake").AddComponent<FakeNotice>();
        fake.seconds = look.FakeSeconds;
        overlay.fakeNotice = fake;
        // Called after the bar's parts and timings are assigned, so they are in place when it
        // runs.
        bar.Wake();
        overlay.shootingBar = bar;
        return root;
    }
}
