using Quillon.Game.App.Util;
using Quillon.Services.Values;

namespace Darevev;

/// <summary>
/// Reading message bodies: the strict layouts, where any element of another kind fails the message, and the
/// tolerant one of the invitation and rematch messages, which stops at the first element it cannot read.
/// </summary>
internal static class MessageBody
{
    public const string OldLayoutNote = "Error deserializing data. Might be old version of app";

    /// <summary>The elements of an array body with at least <paramref name="count"/> of them.</summary>
    public static IReadOnlyList<TypedValue> Array(TypedValue body, int count, ChatMessage message)
    {
        if (body.Kind != TypedValueKind.Array || body.AsArray.Count < count)
        {
            throw Bad(message, $"needs an array of {count}, got {body}");
        }

        return body.AsArray;
    }

    /// <summary>A text element; null is a null text.</summary>
    public static string? Text(TypedValue value, ChatMessage message) =>
        value.IsText ? value.AsText : throw Bad(message, $"needs a text, got {value}");

    public static TypedValue Expect(TypedValue value, TypedValueKind kind, ChatMessage message) =>
        value.Kind == kind ? value : throw Bad(message, $"needs a {kind}, got {value}");

    /// <summary>The element at <paramref name="index"/> when it is there and of the kind; otherwise the reading stops.</summary>
    public static bool TryRead(TypedValue body, int index, TypedValueKind kind, out TypedValue value)
    {
        value = TypedValue.Null;
        if (body.Kind != TypedValueKind.Array || index >= body.AsArray.Count)
        {
            return false;
        }

        value = body.AsArray[index];
        return kind == TypedValueKind.Text ? value.IsText : value.Kind == kind;
    }

    public static void NoteOldLayout() => VxUtils.Log(OldLayoutNote);

    private static FormatException Bad(ChatMessage message, string why) =>
        new($"{message.GetType().FullName}.Deserialize from \"{message.Sender}\": the body {why}");
}
