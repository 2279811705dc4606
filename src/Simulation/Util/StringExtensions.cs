namespace Darevev;

public static class StringExtensions
{
    /// <summary>True when the string is neither null nor empty.</summary>
    public static bool HasValue(this string? text) => !string.IsNullOrEmpty(text);
}
