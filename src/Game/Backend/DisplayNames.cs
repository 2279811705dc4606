using System.Text;
using Quillon.Engine.Typesetting;
using Quillon.Services.Values;

namespace Quillon.Game.Backend;

/// <summary>
/// Names and texts other players chose, made safe to show: labels read rich text, so a peer could otherwise
/// blow a row up with a size tag or dress his name as someone else's. Every tag a label would act on goes, also
/// one built from the pieces of another; the game's own colour codes ("&lt;ye&gt;") stay for the colour encoding.
/// </summary>
public static class DisplayNames
{
    /// <summary>The text as plain text on one line; empty for none.</summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        // Each pass can only shorten the text, so this ends.
        string previous;
        do
        {
            previous = text;
            text = RichText.StripTags(text);
        }
        while (text != previous);

        var line = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                line.Append(' ');
            }
            else if (!NameText.IsUnsafe(c))
            {
                line.Append(c);
            }
        }

        return line.ToString().Trim();
    }

    /// <summary>The plain text cut to at most <paramref name="maxLength"/> characters.</summary>
    public static string Plain(string? text, int maxLength)
    {
        string plain = Plain(text);
        return plain.Length <= maxLength ? plain : plain[..maxLength].TrimEnd();
    }
}
