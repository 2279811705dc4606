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

    /// <summary>
    /// Reads the fields in order, each from its element when that is there and of its kind; at the first that is
    /// not, the reading stops with a note in the utility log, and the fields after it keep what the caller reset.
    /// </summary>
    public static void ReadInOrder(TypedValue body, params ReadOnlySpan<(TypedValueKind Kind, Action<TypedValue> Take)> fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            var (kind, take) = fields[i];
            if (body.Kind != TypedValueKind.Array || i >= body.AsArray.Count || !(kind == TypedValueKind.Text ? body.AsArray[i].IsText : body.AsArray[i].Kind == kind))
            {
                NoteOldLayout();
                return;
            }

            take(body.AsArray[i]);
        }
    }

    private static void NoteOldLayout() => VxUtils.Log(OldLayoutNote);

    private static FormatException Bad(ChatMessage message, string why) =>
        new($"{message.GetType().FullName}.Deserialize from \"{message.Sender}\": the body {why}");
}
