/*
 * Registers a factory under each template key and holds those factories, except the VIP pass
 * offer's. A factory gets the engine, builds its layout without a parent through Layout, adds the
 * behaviour component, hands it the nodes it works on and returns the root. The keys are what
 * other code passes to LoadTemplate, as the home screen does for its popups, so Register belongs
 * before the menus are built. Some templates nest: the news popup loads the video list, and the
 * list loads the video button.
 */
using Quillon.Engine;
using Quillon.Engine.Animation;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.UI.Flags;
using Quillon.Game.App.UI.Languages;
using Quillon.Game.App.UI.Home;
using Quillon.Game.Progression;

namespace Quillon.Game.App.UI;

/// <summary>
/// The templates the menus instantiate: the dialog, the floating message, the speech bubble, the loading box,
/// the news popup with its video list and buttons, and the follow-for-gold popup. Each is a layout file with its
/// behaviour attached by node path.
/// </summary>
public static class MenuTemplates
{
    /// <summary>
    /// These keys are shared by Register and the callers of LoadTemplate, so both sides go through
    /// the constants.
    /// </summary>
    public const string LoadingBoxTemplate = "UI/LoadingBox";
    public const string NewsPopupTemplate = "UI/NewsPopup";
    public const string VideosDisplayTemplate = "UI/VideosDisplay";
    public const string VideoButtonTemplate = "UI/VideoButton";
    public const string EarnGoldPopupTemplate = "UI/EarnGoldPopup";
    public const string FlagTemplate = "UI/Flag";
    public const string LanguageButtonTemplate = "UI/LanguageButton";

    /// <summary>
    /// Connects each key with its factory. A new template needs a line here as well as its
    /// constant; the dialog, message and VIP pass keys live with their own classes.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var resources = engine.Resources;
        resources.RegisterTemplate(MainUiPrefabs.DialogTemplate, Dialog);
        resources.RegisterTemplate(MainUiIcons.HoverMessageTemplate, HoverMessage);
        resources.RegisterTemplate(MainUiIcons.BubbleMessageTemplate, BubbleMessage);
        resources.RegisterTemplate(LoadingBoxTemplate, LoadingBox);
        resources.RegisterTemplate(NewsPopupTemplate, NewsPopup);
        resources.RegisterTemplate(VideosDisplayTemplate, VideosDisplay);
        resources.RegisterTemplate(VideoButtonTemplate, VideoButton);
        resources.RegisterTemplate(EarnGoldPopupTemplate, FollowForGold);
        resources.RegisterTemplate(FlagTemplate, FlagEntry);
        resources.RegisterTemplate(LanguageButtonTemplate, LanguageButton);
        resources.RegisterTemplate(VipPassOffer.Template, VipPassOffer.Build);
    }

    /// <summary>
    /// Builds without a parent, so the object starts outside any canvas. Each layout used here must
    /// carry a LayoutRoot on its root, because the factories read SceneObject from the result at
    /// once.
    /// </summary>
    private static LayoutRoot Layout(string name, GameEngine engine) =>
        GameHost.Layouts.Build(name, null, engine).GetComponent<LayoutRoot>()!;

    private static SceneObject Dialog(GameEngine engine)
    {
        var root = Layout("dialog", engine).SceneObject;
        var dialog = root.AddComponent<Dialog>();
        dialog.headingText = LayoutLibrary.Get<Label>(root, "Panel/Heading");
        dialog.bodyText = LayoutLibrary.Get<Label>(root, "Panel/Body");
        dialog.inputField = LayoutLibrary.Get<InputField>(root, "Panel/Input");
        dialog.inputFieldResponseMsg = LayoutLibrary.Get<Label>(root, "Panel/InputResponse");
        dialog.closeButton = LayoutLibrary.Get<Button>(root, "Panel/Close");
        dialog.okButton = LayoutLibrary.Get<Button>(root, "Panel/Buttons/Ok");
        dialog.okButtonText = LayoutLibrary.Get<Label>(root, "Panel/Buttons/Ok/Label");
        dialog.buyButton = LayoutLibrary.Get<Button>(root, "Panel/Buttons/Buy");
        dialog.buyButtonText = LayoutLibrary.Get<Label>(root, "Panel/Buttons/Buy/Label");
        dialog.cancelButton = LayoutLibrary.Get<Button>(root, "Panel/Buttons/Cancel");
        dialog.cancelButtonText = LayoutLibrary.Get<Label>(root, "Panel/Buttons/Cancel/Label");
        // Four buttons come down to two handlers: Ok and Buy both confirm, Cancel and Close both
        // cancel.
        dialog.okButton.OnClick.AddListener(dialog.OkOnClick);
        dialog.buyButton.OnClick.AddListener(dialog.OkOnClick);
        dialog.cancelButton.OnClick.AddListener(dialog.CancelOnClick);
        dialog.closeButton.OnClick.AddListener(dialog.CancelOnClick);
        // The handler takes no argument, so the new text is dropped here.
        dialog.inputField.OnValueChanged.AddListener(_ => dialog.InputFieldOnEdit());
        return root;
    }

    /// <summary>
    /// The four channel buttons are handed over as nodes and get no click handler here; only Earn
    /// and Close do.
    /// </summary>
    private static SceneObject FollowForGold(GameEngine engine)
    {
        var root = Layout("earn-gold-popup", engine).SceneObject;
        var popup = root.AddComponent<EarnGoldPopup>();
        popup.buttonTwitch = LayoutLibrary.Node(root, "Panel/Channel/Twitch");
        popup.buttonTwitter = LayoutLibrary.Node(root, "Panel/Channel/Twitter");
        popup.buttonInstagram = LayoutLibrary.Node(root, "Panel/Channel/Instagram");
        popup.buttonDiscord = LayoutLibrary.Node(root, "Panel/Channel/Discord");
        popup.amountLabel = LayoutLibrary.Get<Label>(root, "Panel/Reward/Amount");
        popup.earnButtonLabel = LayoutLibrary.Get<Label>(root, "Panel/Earn/Label");
        // The popup holds the node, while the click is taken from the Button on that same node
        // below.
        popup.closeButton = LayoutLibrary.Node(root, "Panel/Close");
        LayoutLibrary.Get<Button>(root, "Panel/Earn").OnClick.AddListener(popup.EarnButtonOnClick);
        LayoutLibrary.Get<Button>(root, "Panel/Close").OnClick.AddListener(popup.CloseOnClick);
        return root;
    }

    private static SceneObject FlagEntry(GameEngine engine)
    {
        var root = Layout("flag", engine).SceneObject;
        var flag = root.AddComponent<Flag>();
        flag.flagIcon = LayoutLibrary.Get<Image>(root, "Icon");
        // The whole entry is the button, so the Button is looked for on the root and must be
        // there.
        root.GetComponent<Button>()!.OnClick.AddListener(flag.OnClick);
        return root;
    }

    private static SceneObject LanguageButton(GameEngine engine)
    {
        var root = Layout("language-button", engine).SceneObject;
        var button = root.AddComponent<LanguageButton>();
        button.text = LayoutLibrary.Get<Label>(root, "Label");
        // The colour comes from the theme's awayPressed entry, so restyling that entry changes
        // this button too.
        button.activeColor = GameHost.Layouts.Theme.Colour("awayPressed");
        root.GetComponent<Button>()!.OnClick.AddListener(button.OnClick);
        return root;
    }

    private static SceneObject HoverMessage(GameEngine engine)
    {
        var root = Layout("hover-message", engine).SceneObject;
        // In an expression the bare name HoverMessage would mean this method, so the class is
        // reached through its namespace; the type argument below needs no such help.
        root.Tag = Components.HoverMessage.Tag;
        var message = root.AddComponent<HoverMessage>();
        message.objToMove = LayoutLibrary.Node(root, "Body").Transform;
        message.bg = LayoutLibrary.Get<Image>(root, "Body/Bg");
        message.text = LayoutLibrary.Get<Label>(root, "Body/Text");
        // These three lists hold two entries each, in step: Rise, 420 and the label's colour, then
        // Drift, 60 and that colour at alpha 0.
        message.destinations = [LayoutLibrary.Node(root, "Points/Rise").Transform, LayoutLibrary.Node(root, "Points/Drift").Transform];
        message.speeds = [420f, 60f];
        // Derived from the label's own colour, so a restyled layout needs no change here; only the
        // alpha differs between the two.
        message.colors = [message.text.Color, message.text.Color.WithAlpha(0f)];
        return root;
    }

    private static SceneObject BubbleMessage(GameEngine engine)
    {
        var root = Layout("bubble-message", engine).SceneObject;
        // Qualified for the same reason as in HoverMessage: the method has the class's name.
        root.Tag = Components.BubbleMessage.Tag;
        root.AddComponent<BubbleMessage>().text = LayoutLibrary.Get<Label>(root, "Panel/Text");
        return root;
    }

    private static SceneObject LoadingBox(GameEngine engine)
    {
        var root = Layout("loading-box", engine).SceneObject;
        var box = root.AddComponent<LoadingBox>();
        box.loadingText = LayoutLibrary.Get<Label>(root, "Panel/Loading");
        box.debugText = LayoutLibrary.Get<Label>(root, "Panel/Debug");
        box.tapToContinueText = LayoutLibrary.Get<Label>(root, "Panel/TapToContinue");
        // The click is taken on the backdrop, not on the TapToContinue label, which is handed over
        // just as text.
        LayoutLibrary.Get<Button>(root, "Backdrop").OnClick.AddListener(box.OnClick);
        return root;
    }

    /// <summary>
    /// The holder sits on the Videos node and is given that node's own transform; the popup gets
    /// the node, not the holder component.
    /// </summary>
    private static SceneObject NewsPopup(GameEngine engine)
    {
        var root = Layout("news-popup", engine).SceneObject;
        var popup = root.AddComponent<NewsPopup>();
        var videos = LayoutLibrary.Node(root, "Panel/Videos");
        var holder = videos.AddComponent<VideosDisplayHolder>();
        // This template in turn loads the video button's, so the popup depends on all three keys
        // being registered.
        holder.videosDisplayPrefab = engine.Resources.LoadTemplate(VideosDisplayTemplate);
        holder.holder = videos.Transform;
        holder.maxVideos = 3;
        popup.videosDisplayHolder = videos;
        popup.closeButton = LayoutLibrary.Node(root, "Panel/Close");
        LayoutLibrary.Get<Button>(root, "Panel/Close").OnClick.AddListener(popup.CloseOnClick);
        // A click beside the popup closes it as its button does.
        LayoutLibrary.Get<Button>(root, "Backdrop").OnClick.AddListener(popup.CloseOnClick);
        return root;
    }

    private static SceneObject VideosDisplay(GameEngine engine)
    {
        var root = Layout("videos-display", engine).SceneObject;
        var display = root.AddComponent<VideosDisplay>();
        display.scrollRect = LayoutLibrary.Get<ScrollView>(root, "List");
        display.layoutGroup = LayoutLibrary.Node(root, "List/Content").Transform;
        display.videoButton_Prefab = engine.Resources.LoadTemplate(VideoButtonTemplate);
        return root;
    }

    private static SceneObject VideoButton(GameEngine engine)
    {
        var root = Layout("video-button", engine).SceneObject;
        var button = root.AddComponent<VideoButton>();
        button.thumbnail = LayoutLibrary.Get<Image>(root, "Thumb");
        button.title = LayoutLibrary.Get<Label>(root, "Title");
        button.titleAnim = LayoutLibrary.Node(root, "Title").AddComponent<Animator>();
        // The animator is switched off as soon as it is added, so the title stays still until
        // something enables it.
        button.titleAnim.Enabled = false;
        button.desc = LayoutLibrary.Get<Label>(root, "Desc");
        button.footer = LayoutLibrary.Get<Label>(root, "Footer");
        root.GetComponent<Button>()!.OnClick.AddListener(button.OnClick);
        return root;
    }
}
