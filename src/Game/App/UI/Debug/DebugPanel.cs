using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Widgets;

namespace Quillon.Game.App.UI.Debug;

/// <summary>
/// The settings screen's debug panel: the record editor, the last match's statistics, the launch link and the
/// wipe of local storage. It is built only in a run started with "--debug", hidden behind the clicks of a button
/// of the screen; any other run has no such panel, so none of its tools can be reached.
/// </summary>
public static class DebugPanel
{
    public const string Argument = "--debug";
    public const string LayoutName = "debug-panel";

    public static (string Switch, string Meaning) Usage => (Argument, "build the debug panel on the settings screen (seven clicks on the build line open it)");

    public static bool IsDebugRun(IReadOnlyList<string> arguments) => arguments.Contains(Argument, StringComparer.Ordinal);

    /// <summary>Builds the hidden panel on the screen and makes the button at <paramref name="secretPath"/> reveal it.</summary>
    public static SceneObject AddTo(SceneObject screen, string secretPath)
    {
        var panel = GameHost.Layouts.Build(LayoutName, screen, screen.Engine);
        var secret = LayoutLibrary.Node(screen, secretPath).AddComponent<ButtonToEnableSecretObject>();
        secret.objectsToEnable.Add(panel);
        LayoutLibrary.Get<Button>(screen, secretPath).OnClick.AddListener(secret.OnClick);
        LayoutLibrary.Get<Button>(panel, "Panel/Close").OnClick.AddListener(() => panel.SetActive(false));

        var editor = panel.AddComponent<PlayerJSONEditor>();
        editor.inputField = LayoutLibrary.Get<InputField>(panel, "Panel/Editor/Field");
        // A whole record is many lines: they start at the top and the field keeps them inside its box.
        editor.inputField.TextLabel!.Alignment = TextAlignment.UpperLeft;
        if (editor.inputField.Placeholder?.GetComponent<Label>() is { } hint)
        {
            hint.Alignment = TextAlignment.UpperLeft;
        }

        LayoutLibrary.Node(panel, "Panel/Editor/Field").AddComponent<RectMask>();
        LayoutLibrary.Get<Button>(panel, "Panel/Editor/Save").OnClick.AddListener(editor.SaveChanges);

        var stats = panel.AddComponent<PlayerStatsDebug>();
        stats.box = LayoutLibrary.Node(panel, "Panel/Tools/StatsBox");
        stats.debugText = LayoutLibrary.Get<Label>(panel, "Panel/Tools/StatsBox/Content/Text");
        LayoutLibrary.Get<Button>(panel, "Panel/Tools/Stats").OnClick.AddListener(stats.Click);

        var collectibles = LayoutLibrary.Node(panel, "Panel/Tools/Collectibles").AddComponent<DebugCollectibles>();
        LayoutLibrary.Get<Button>(panel, "Panel/Tools/Collectibles").OnClick.AddListener(collectibles.OnClick);

        var gold = LayoutLibrary.Node(panel, "Panel/Tools/Gold").AddComponent<DebugOperatorGrant>();
        gold.itemId = DebugOperatorGrant.GoldItem;
        LayoutLibrary.Get<Button>(panel, "Panel/Tools/Gold").OnClick.AddListener(gold.OnClick);

        LayoutLibrary.Node(panel, "Panel/Tools/Link").AddComponent<DevText>();
        var wipe = LayoutLibrary.Node(panel, "Panel/Tools/Delete").AddComponent<DeletePlayerPrefs>();
        LayoutLibrary.Get<Button>(panel, "Panel/Tools/Delete").OnClick.AddListener(wipe.OnClick);
        return panel;
    }
}
