namespace Quillon.Services.Values;

/// <summary>
/// The characters a player's name or nickname may not hold: control characters, and the bidirectional
/// embeddings, overrides and isolates, which turn the rest of a line around (a name could then read as
/// someone else's or flip the text shown after it).
/// </summary>
public static class NameText
{
    public static bool IsUnsafe(char c) =>
        char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    public static bool HasUnsafe(string text) => text.Any(IsUnsafe);

    /// <summary>The text without its unsafe characters (the same instance when it holds none).</summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return HasUnsafe(text) ? string.Concat(text.Where(c => !IsUnsafe(c))) : text;
    }
}
