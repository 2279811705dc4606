/*
 * Loads three tip lists from JSON when Shared is first read, then keeps them. Load parses the
 * text, Read extracts each array, and the constructor checks the counts, so directly built lists
 * meet the same minimums.
 */
using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.App.UI;

/// <summary>The loading tips, authored in "app/tips.json"; shown as they stand, without translation.</summary>
public sealed class TipLists
{
    public const string DataFile = "tips.json";

    private static ref TipLists? _shared => ref _sharedRun.Value;
    private static readonly RunLocal<TipLists?> _sharedRun = new();

    public TipLists(IReadOnlyList<string> firstTime, IReadOnlyList<string> advanced, IReadOnlyList<string> basketball)
    {
        if (firstTime.Count < 5 || advanced.Count == 0 || basketball.Count == 0)
        {
            throw new InvalidDataException($"TipLists: need at least 5 first-time tips and one of each other kind (have {firstTime.Count}, {advanced.Count}, {basketball.Count})");
        }

        FirstTime = firstTime;
        Advanced = advanced;
        Basketball = basketball;
    }

    public static TipLists Shared
    {
        // Assigning null makes the next read load the file again.
        get => _shared ??= Load(GameHost.ReadAppData(DataFile));
        set => _shared = value;
    }

    public IReadOnlyList<string> FirstTime { get; }

    public IReadOnlyList<string> Advanced { get; }

    public IReadOnlyList<string> Basketball { get; }

    public static TipLists Load(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        return new TipLists(Read(root, "firstTime"), Read(root, "advanced"), Read(root, "basketball"));
    }

    private static string[] Read(JsonElement root, string name)
    {
        // A property that isn't an array, such as a single string, fails like an absent one.
        if (!root.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"TipLists.Load: the list \"{name}\" is missing");
        }

        // ToArray copies the strings out before Load disposes the document. A JSON null becomes an
        // empty tip and still counts; a number makes GetString throw.
        return list.EnumerateArray().Select(item => item.GetString() ?? string.Empty).ToArray();
    }
}
