using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Services.Values;

namespace Quillon.Game.App.UI.Names;

/// <summary>
/// Shows the user name of the record on display when enabled: in colour, with spaces that never break, on a
/// rich-text label; plain otherwise; through the word filter while another player's statistics are open.
/// </summary>
public class UsernameText : Component
{
    public Label? text;

    /// <summary>The name as this label shows it. Another player's name was cleaned only by its owner, so its markup goes first.</summary>
    public static string Shown(PlayerJSON record, bool richText, bool statisticsOpen)
    {
        ArgumentNullException.ThrowIfNull(record);
        // A name stored before names were cleaned where typed may still turn the line around.
        string name = NameText.Clean(record.username ?? string.Empty);
        if (!ReferenceEquals(record, PlayerJSON.Instance))
        {
            name = VxUtils.RemoveRichTextFromString(name);
        }

        string shown = richText ? VxUtils.EncodeColorsFromString(VxUtils.MakeSpacesNonBreaking(name)!) : VxUtils.RemoveColorsFromString(name);
        return statisticsOpen ? VxUtils.CleanString(shown) : shown;
    }

    protected override void OnCreate() => text ??= GetComponent<Label>();

    protected override void OnEnable()
    {
        if (text is not null)
        {
            text.Text = Shown(MainUiManager.RecordOnDisplay, text.RichText, MainUiManager.currentModal == MainUiModal.Stats);
        }
    }
}
