using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Quillon.Engine.Json;

/// <summary>
/// The general JSON reader and writer for lists, nested records and other players' records. It
/// reads public fields as well as properties, so it reads the field-by-field form too.
/// </summary>
public static class GeneralJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Serialize(object? value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Reads a value; text that does not fit the type throws <see cref="FormatException"/>.</summary>
    public static T Deserialize<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options);
            return value ?? throw new FormatException($"GeneralJson.Deserialize: the text for {typeof(T).Name} is null");
        }
        catch (JsonException error)
        {
            throw new FormatException($"GeneralJson.Deserialize: the text does not fit {typeof(T).Name}: {error.Message}", error);
        }
    }

    public static bool TryDeserialize<T>(string? json, [NotNullWhen(true)] out T? value, out string error)
    {
        value = default;
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = $"GeneralJson.TryDeserialize: empty text for {typeof(T).Name}";
            return false;
        }

        try
        {
            value = Deserialize<T>(json);
            return value is not null;
        }
        catch (FormatException failure)
        {
            error = failure.Message;
            return false;
        }
    }

    /// <summary>The text as a tree, or none when it is not JSON.</summary>
    public static JsonNode? Parse(string json)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            PropertyNameCaseInsensitive = false,
            WriteIndented = false,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
