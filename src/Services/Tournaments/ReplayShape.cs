using System.Text.Json;

namespace Quillon.Services.Tournaments;

/// <summary>
/// Whether bytes read as a stored replay record. The service plays no match, so it checks what every record of the
/// game's current format holds and how its parts fit: the format version, a session with its frame rate and
/// players, and inputs and flags whose sizes agree with the length, players and input size. A record the game's
/// own reader then refuses is rare; anything else (a picture, a truncated file, another format) is not kept.
/// </summary>
public static class ReplayShape
{
    /// <summary>The replay format the game writes today.</summary>
    public const int FormatVersion = 2;

    /// <summary>The largest replay kept by the service and downloaded by the game alike.</summary>
    public const int DefaultCapBytes = 16 * 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    public static bool Reads(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes, Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !Int(root, "Version", out var version) || version != FormatVersion
                || !root.TryGetProperty("Session", out var session) || session.ValueKind != JsonValueKind.Object
                || !Int(session, "UpdateFPS", out var fps) || fps <= 0
                || !Int(session, "PlayerCount", out var players) || players <= 0
                || !Int(root, "Length", out var length) || length < 0
                || !Int(root, "InputSize", out var inputSize) || inputSize < 0
                || !Array(root, "Messages") || !Array(root, "Checksums"))
            {
                return false;
            }

            return Base64Length(root, "Inputs") == (long)length * players * inputSize
                && Base64Length(root, "Flags") == (long)length * players
                && Base64Length(root, "RuntimeConfig") > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool Int(JsonElement element, string name, out int value)
    {
        value = 0;
        return element.TryGetProperty(name, out var property) && property.ValueKind == JsonValueKind.Number && property.TryGetInt32(out value);
    }

    private static bool Array(JsonElement element, string name) => element.TryGetProperty(name, out var property) && property.ValueKind == JsonValueKind.Array;

    private static long Base64Length(JsonElement element, string name)
    {
        if (!element.TryGetProperty(name, out var property) || property.ValueKind != JsonValueKind.String)
        {
            return -1;
        }

        return property.TryGetBytesFromBase64(out var bytes) ? bytes.Length : -1;
    }
}
