/*
 * Splits tagged text into runs that each have one colour, size, weight and slant. Parse walks the
 * characters and hands what lies between "<" and ">" to TryApply, which changes the style state
 * they share or refuses the tag, leaving it as text. Plain characters gather in a buffer that must
 * be flushed before any style change, because Flush stamps them with the style in force at that
 * moment. StripTags runs the same parse and keeps only the words.
 */
using System.Globalization;
using System.Text;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Typesetting;

/// <summary>
/// Rich-text tags the game writes: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;, &lt;b&gt;,
/// &lt;i&gt;, &lt;size=N&gt; (or N%) with their closing tags, &lt;br&gt;, and &lt;lt&gt; for a literal "&lt;". A tag that
/// is malformed, unknown or closes something not open is shown as written.
/// </summary>
public static class RichText
{
    /// <summary>The tag that stands for a literal "&lt;", so text from outside can be shown as typed.</summary>
    public const string LessThanTag = "<lt>";

    /// <summary>The text shown exactly as written: every "&lt;" in it becomes <see cref="LessThanTag"/>.</summary>
    public static string Escape(string text) => (text ?? "").Replace("<", LessThanTag, StringComparison.Ordinal);

    /// <summary>
    /// The arguments are the base style, which tags cannot close: with bold true, "&lt;/b&gt;"
    /// never makes text light. Null text gives an empty list, and a tag left open lasts to the end.
    /// </summary>
    public static List<TextRun> Parse(string text, Color color, float size, bool bold = false, bool italic = false)
    {
        var runs = new List<TextRun>();
        // Stacks and depth counts let nested tags restore the outer style: in "<b><b>x</b>y</b>"
        // the y is still bold.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int boldDepth = 0, italicDepth = 0;
        var current = new StringBuilder();

        Color CurrentColor() => colors.Count > 0 ? colors.Peek() : color;
        float CurrentSize() => sizes.Count > 0 ? sizes.Peek() : size;

        void Flush()
        {
            if (current.Length == 0) return;
            var run = new TextRun(current.ToString(), CurrentColor(), CurrentSize(), bold || boldDepth > 0, italic || italicDepth > 0);
            current.Clear();
            // Joins neighbours of equal style, so "a<b></b>c" gives the single run "ac".
            if (runs.Count > 0)
            {
                var last = runs[^1];
                if (last.Color == run.Color && last.Size == run.Size && last.Bold == run.Bold && last.Italic == run.Italic)
                {
                    runs[^1] = last with { Text = last.Text + run.Text };
                    return;
                }
            }
            runs.Add(run);
        }

        text ??= "";
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    // A refused tag costs only its "<", and scanning goes on from the next
                    // character. In "a < b <b>c" the first try spans " b <b" and fails, yet the
                    // real tag after it is still found.
                    if (TryApply(tag, CurrentSize(), colors, sizes, ref boldDepth, ref italicDepth, Flush, current))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            current.Append(c);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without the tags <see cref="Parse"/> understands.</summary>
    public static string StripTags(string text)
    {
        // Line-break tags come out as newlines and "<lt>" as "<". The colour and size passed do
        // not matter, since only the text is read.
        var sb = new StringBuilder();
        foreach (var run in Parse(text, Color.White, 1f)) sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Returns false before flushing or changing any state, so the caller can show the tag as
    /// written. Tags that alter the style flush first and change it after.
    /// </summary>
    private static bool TryApply(string tag, float currentSize, Stack<Color> colors, Stack<float> sizes, ref int boldDepth, ref int italicDepth, Action flush, StringBuilder current)
    {
        var t = tag.Trim();
        // Lower case is for matching only; values are cut from the untouched text.
        var lower = t.ToLowerInvariant();
        switch (lower)
        {
            case "b":
                flush();
                boldDepth++;
                return true;
            case "/b":
                if (boldDepth == 0) return false;
                flush();
                boldDepth--;
                return true;
            case "i":
                flush();
                italicDepth++;
                return true;
            case "/i":
                if (italicDepth == 0) return false;
                flush();
                italicDepth--;
                return true;
            // Each kind of tag closes independently, so overlaps work: in
            // "<b><color=red>x</b>y</color>" the y is red but not bold.
            case "/color":
                if (colors.Count == 0) return false;
                flush();
                colors.Pop();
                return true;
            case "/size":
                if (sizes.Count == 0) return false;
                flush();
                sizes.Pop();
                return true;
            // These only add a character in the current style, so no flush is needed.
            case "br":
            case "br/":
            case "br /":
                current.Append('\n');
                return true;
            case "lt":
                current.Append('<');
                return true;
        }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = Unquote(t[6..]);
            Color parsed;
            bool known = value.StartsWith('#') ? Color.TryParseHex(value, out parsed) : Color.TryParseName(value, out parsed);
            if (!known) return false;
            flush();
            colors.Push(parsed);
            return true;
        }
        if (lower.StartsWith("size=", StringComparison.Ordinal))
        {
            var value = Unquote(t[5..]);
            float newSize;
            if (value.EndsWith('%'))
            {
                if (!float.TryParse(value[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) || percent < 0) return false;
                // Percentages compound with the size in force: from 20, 150% gives 30, and 50%
                // nested inside that gives 15.
                newSize = currentSize * percent / 100f;
            }
            else if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out newSize) || newSize < 0)
            {
                return false;
            }
            flush();
            sizes.Push(newSize);
            return true;
        }
        return false;
    }

    private static string Unquote(string value)
    {
        value = value.Trim();
        // Strips one matching pair of quotes; the length test keeps a lone quote mark from
        // counting as both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) return value[1..^1];
        return value;
    }
}
