/*
 * Builds the quick-chat screen from a layout and wires its parts by node path. Build sets up the
 * preview first, then ChatConfig, which receives the preview and the nodes it works on, then the
 * buttons and the phrase chooser, which call back into that one ChatConfig. Rows, preview buttons
 * and chooser options are made on demand by template functions handed to their owners. Afterwards
 * OnEnable and OnDisable show and hide the canvas along with the component.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Match.QuickChat;

namespace Quillon.Game.Online.QuickChat;

/// <summary>The quick-chat screen of the menus: it shows its canvas while open and counts the visits.</summary>
public class ChatConfigScreen : Component
{
    public const string LayoutName = "screens/chat-config";
    public const string PhraseRowLayout = "quickchat/phrase-row";
    public const string OptionLayout = "quickchat/option-button";
    public const string PreviewButtonLayout = "quickchat/preview-button";

    public SceneObject? canvas_ChatConfig;

    /// <summary>Builds the screen (its layout under data/ui/screens) with its phrase list, preview, style buttons and phrase chooser.</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var layouts = GameHost.Layouts;
        var root = layouts.Build(LayoutName, parent, parent.Engine);
        var canvas = LayoutLibrary.Node(root, "Canvas");
        root.AddComponent<ChatConfigScreen>().canvas_ChatConfig = canvas;

        var preview = LayoutLibrary.Node(root, "Canvas/Preview/Panel").AddComponent<ChatMessageButtons>();
        preview.isMock = true;
        preview.chatOptions = ChatOptions.Shared;
        preview.content = LayoutLibrary.Node(root, "Canvas/Preview/Panel/Content");
        // Called with the list node as parent; it returns a button with its label, image and click
        // wired, and leaves the phrase itself to the caller.
        preview.buttonTemplate = list =>
        {
            var node = layouts.Build(PreviewButtonLayout, list, list.Engine);
            var button = node.AddComponent<ChatMessageButton>();
            button.buttonText = LayoutLibrary.Get<Label>(node, "Label");
            button.image = node.GetComponent<Image>();
            node.GetComponent<Button>()!.OnClick.AddListener(button.OnClick);
            return button;
        };

        var config = root.AddComponent<ChatConfig>();
        config.chatOptions = ChatOptions.Shared;
        // The chooser node goes in as modalMessage; the same node gets its MessageOptions
        // component further down.
        config.modalMessage = LayoutLibrary.Node(root, "Chooser");
        config.cmb = preview;
        config.contentRect = LayoutLibrary.Node(root, "Canvas/Phrases/List/Content");
        config.scrollRect = LayoutLibrary.Get<ScrollView>(root, "Canvas/Phrases/List");
        config.messageDisplay = LayoutLibrary.Node(root, "Canvas/Preview/Bubble");
        config.messageImage = LayoutLibrary.Get<Image>(root, "Canvas/Preview/Bubble/Image");
        config.messageText = LayoutLibrary.Get<Label>(root, "Canvas/Preview/Bubble/Text");
        config.canvas_ChatConfig = canvas;
        // A row leaves here without chatConfig or index, and the caller must set both: with
        // chatConfig null the row's clicks change nothing, and index tells Swap, Replace and
        // Delete which phrase is meant.
        config.buttonTemplate = list =>
        {
            var node = layouts.Build(PhraseRowLayout, list, list.Engine);
            var row = node.AddComponent<ChatConfigButton>();
            row.buttonText = LayoutLibrary.Get<Label>(node, "Text/Label");
            row.image = node.GetComponent<Image>();
            LayoutLibrary.Get<Button>(node, "Text").OnClick.AddListener(row.OnClick);
            LayoutLibrary.Get<Button>(node, "Up").OnClick.AddListener(row.ToggleUp);
            LayoutLibrary.Get<Button>(node, "Down").OnClick.AddListener(row.ToggleDown);
            LayoutLibrary.Get<Button>(node, "Delete").OnClick.AddListener(row.DeleteMessage);
            return row;
        };

        // Pairs each button's path under the root with the ChatConfig method its click runs, so a
        // node renamed in the layout must be renamed here too.
        foreach (var (path, action) in new (string, Action)[]
                 {
                     ("Canvas/Style/ButtonColor", config.ToggleButtonColor), ("Canvas/Style/TextColor", config.ToggleTextColor),
                     ("Canvas/Style/Shape", config.ToggleBubbleShape), ("Canvas/Style/Font", config.ToggleFont), ("Canvas/Style/Size", config.ToggleSize),
                     ("Canvas/Style/Row/Reset", config.ResetToDefault), ("Canvas/Style/Bottom/Save", config.SaveConfig),
                     ("Canvas/Style/Bottom/Cancel", config.Cancel), ("Canvas/Phrases/Add", config.AddMessage),
                     ("Chooser/Panel/Close", config.CloseMessageOptions),
                 })
        {
            LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(action);
        }

        // Randomize and Slot get components of their own, because their clicks do more than call
        // one ChatConfig method.
        var randomize = LayoutLibrary.Node(root, "Canvas/Style/Row/Randomize").AddComponent<ChatConfigRandomizeButton>();
        randomize.chatConfig = config;
        LayoutLibrary.Get<Button>(root, "Canvas/Style/Row/Randomize").OnClick.AddListener(randomize.OnClick);
        var slot = LayoutLibrary.Node(root, "Canvas/Slot").AddComponent<ChatConfigPrefToggle>();
        slot.text = LayoutLibrary.Get<Label>(root, "Canvas/Slot/Label");
        slot.chatConfig = config;
        LayoutLibrary.Get<Button>(root, "Canvas/Slot").OnClick.AddListener(slot.OnClick);

        // MessageOptions.OnCreate copies chatConfig into each option and builds nothing while
        // template or contentRect is null, so these three fields have to be set before it runs.
        var chooser = LayoutLibrary.Node(root, "Chooser").AddComponent<MessageOptions>();
        chooser.chatConfig = config;
        chooser.contentRect = LayoutLibrary.Node(root, "Chooser/Panel/List/Content");
        chooser.template = list =>
        {
            // The option's messageId, chatConfig and label text are filled in by
            // MessageOptions.OnCreate, once for each phrase code.
            var node = layouts.Build(OptionLayout, list, list.Engine);
            var option = node.AddComponent<MessageOptionButton>();
            option.buttonText = LayoutLibrary.Get<Label>(node, "Label");
            node.GetComponent<Button>()!.OnClick.AddListener(option.OnClick);
            return option;
        };
        return root;
    }

    protected override void OnEnable()
    {
        // The canvas is a node under the root and is switched separately; the null check covers an
        // enable that comes before Build has assigned it.
        canvas_ChatConfig?.SetActive(true);
        PlayerJSON.Instance.totalChatConfigScreenViews++;
        AnalyticsManager.Instance.LogEvent("VIEWED_CHATCONFIG");
    }

    protected override void OnDisable() => canvas_ChatConfig?.SetActive(false);
}
