using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillon.Game.Online.QuickChat;

/// <summary>
/// One quick-chat set: the phrase codes in button order and the indexes of its look (text colour, bubble and button
/// colour, bubble shape, font, button height). Stored as a JSON object whose keys are the field names, in this order.
/// The indexes are kept as written; whoever draws clamps them into the option lists.
/// </summary>
public sealed class ChatConfigDetails
{
    public const int DefaultButtonSize = 4;

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, NumberHandling = JsonNumberHandling.Strict };

    public List<int> messages = [];
    public int textColor;
    public int buttonColor;
    public int bubbleShape;
    public int font;
    public int buttonSize;

    /// <summary>Phrases 1 to 12, the first colours, shape and font, and the given button height.</summary>
    public static ChatConfigDetails Default(int buttonSize = DefaultButtonSize) => new()
    {
        messages = [.. Enumerable.Range(1, 12)],
        buttonSize = buttonSize,
    };

    /// <summary>A stored set, or none when the text is not one (it is never half read).</summary>
    public static ChatConfigDetails? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            var read = JsonSerializer.Deserialize<ChatConfigDetails>(text, Json);
            if (read is not null)
            {
                read.messages ??= [];
            }

            return read;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public ChatConfigDetails Copy() => new()
    {
        messages = [.. messages],
        textColor = textColor,
        buttonColor = buttonColor,
        bubbleShape = bubbleShape,
        font = font,
        buttonSize = buttonSize,
    };
}
