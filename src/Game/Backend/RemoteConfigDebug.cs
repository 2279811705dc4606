/*
 * Builds a text of the remote values and puts it in a label. OnClick counts taps and calls
 * Display, which shows what Describe returns. Describe takes its keys from RemoteConfigSoccer but
 * reads them through RemoteConfig.Instance, so the label shows what the service holds, without the
 * defaults the game's getters fall back to.
 */
using System.Globalization;
using System.Text;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Backend;

/// <summary>A hidden label that lists the remote values after five taps.</summary>
public class RemoteConfigDebug : Component
{
    public Label? text;
    public int numClicks;

    public void OnClick()
    {
        numClicks++;
        // The count is not reset here, so the fifth tap and each later one read the values again.
        if (numClicks > 4)
        {
            Display(true);
        }
    }

    public void Display(bool labels)
    {
        string shown;
        try
        {
            shown = Describe(labels);
        }
        catch (Exception error)
        {
            shown = error.Message;
        }

        if ((text ??= GetComponent<Label>()) is { } label)
        {
            label.Text = shown;
        }
    }

    /// <summary>Each key's number and, when the number is 0, its text in braces.</summary>
    public static string Describe(bool labels)
    {
        var remote = RemoteConfig.Instance;
        if (remote is null)
        {
            return "ERROR: RemoteConfig.Instance is null";
        }

        var shown = new StringBuilder();
        foreach (string key in RemoteConfigSoccer.Keys)
        {
            if (labels)
            {
                shown.Append('\n').Append(key).Append(':');
            }

            double number = remote.GetValue(key);
            shown.Append(number.ToString(CultureInfo.InvariantCulture)).Append(' ');
            // A key the service does not know reads as 0 with an empty text, so it shows as "0
            // {}".
            if (number == 0)
            {
                shown.Append('{').Append(remote.GetString(key)).Append('}');
            }
        }

        return shown.ToString();
    }
}
