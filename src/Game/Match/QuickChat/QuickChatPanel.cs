/*
 * Assembles the quick-chat panel under a canvas and connects its parts by reference. A tab click
 * goes through EmoteTabsBox to ChatMessageButtons, the draw button calls that same panel, and the
 * fold buttons drive an EmoteHider on the layout's root. Build makes no phrase buttons itself; it
 * hands the panel a template for them.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Online.QuickChat;

namespace Quillon.Game.Match.QuickChat;

/// <summary>
/// Builds the match's quick-chat panel from the layout "match/quick-chat" (top right: the four tabs with the fold
/// button, the message buttons two by two, the draw offer) with its buttons from "match/quick-chat-button".
/// </summary>
public static class QuickChatPanel
{
    public const string Layout = "match/quick-chat";
    public const string ButtonLayout = "match/quick-chat-button";

    /// <summary>
    /// The order must follow EmoteType's values, because Build adds the dim markers in this order
    /// and SelectTab finds them by index: tauntEmotes is 1, so the Taunts marker comes second.
    /// </summary>
    private static readonly (string Node, EmoteTabsBox.EmoteType Type)[] Tabs =
    [
        ("Team", EmoteTabsBox.EmoteType.teamEmotes), ("Taunts", EmoteTabsBox.EmoteType.tauntEmotes),
        ("Jubilations", EmoteTabsBox.EmoteType.jubilations), ("Logos", EmoteTabsBox.EmoteType.logos),
    ];

    public static ChatMessageButtons Build(SceneObject canvas)
    {
        var layouts = GameHost.Layouts;
        var root = layouts.Build(Layout, canvas, canvas.Engine);
        var panelNode = LayoutLibrary.Node(root, "Panel");
        var panel = panelNode.AddComponent<ChatMessageButtons>();
        panel.chatOptions = ChatOptions.Shared;
        panel.content = panelNode;
        panel.canvasCenter = LayoutLibrary.Node(root, "CanvasCenter").Transform;
        // Runs later, from MakeButton, which passes the content node as list and then gives the
        // button its code; only the widget references are set here.
        panel.buttonTemplate = list =>
        {
            var node = layouts.Build(ButtonLayout, list, list.Engine);
            var button = node.AddComponent<ChatMessageButton>();
            button.buttonText = LayoutLibrary.Get<Label>(node, "Label");
            button.image = node.GetComponent<Image>();
            button.canBeUsedIndicator = LayoutLibrary.Node(node, "Locked");
            return button;
        };

        var tabsNode = LayoutLibrary.Node(root, "Tabs");
        var tabs = tabsNode.AddComponent<EmoteTabsBox>();
        tabs.chatMessageButtons = panel;
        foreach (var (node, type) in Tabs)
        {
            // The node name doubles as a path, so "Team" finds its marker at "Team/Dim".
            tabs.notSelectedBoxes.Add(LayoutLibrary.Node(tabsNode, node + "/Dim"));
            var tab = LayoutLibrary.Node(tabsNode, node).AddComponent<EmoteTabButton>();
            tab.emoteType = type;
            tab.emoteTabsBox = tabs;
            LayoutLibrary.Get<Button>(tabsNode, node).OnClick.AddListener(tab.OnClick);
        }

        var draw = LayoutLibrary.Node(root, "OfferDraw").AddComponent<OfferDrawButton>();
        draw.chatMessageButtons = panel;
        LayoutLibrary.Get<Button>(root, "OfferDraw").OnClick.AddListener(draw.OnClick);

        var hider = root.AddComponent<EmoteHider>();
        hider.hideButton = LayoutLibrary.Node(root, "Hide");
        hider.showButton = LayoutLibrary.Node(root, "Show");
        // The Show node stays out of this list, or folding would also hide the way back. The draw
        // object may destroy itself on start; the hider skips parts no longer alive.
        hider.emoteObjects.AddRange([tabsNode, panelNode, draw.SceneObject]);
        LayoutLibrary.Get<Button>(root, "Hide").OnClick.AddListener(hider.Hide);
        LayoutLibrary.Get<Button>(root, "Show").OnClick.AddListener(hider.Show);

        // Where there is no quick chat the whole panel goes: the tabs, the fold buttons and the draw offer with it.
        panel.removedWithPanel.Add(root);
        return panel;
    }
}
