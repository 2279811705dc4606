using System.Text.Json;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Authoring;
using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Prototypes;

/// <summary>
/// Reads an entity prototype: <c>{ "Components": { "TypeName": { field: value, ... }, ... } }</c>, each
/// type one the simulation registered. Values: whole numbers, true/false, decimals for fixed-point,
/// [x, y] vectors, asset paths as text, entity links as the index of the linked entity in its group
/// (−1 for none), lists for fixed arrays, and a union as <c>{ "Member": "NAME", "Name": { ... } }</c>.
/// </summary>
public static class EntityPrototypeLoader
{
    public static EntityPrototype Parse(string json, string name, SimulationModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var reader = new AuthoredJson($"Loading prototype '{name}'");
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var components = reader.RequireObjectProperty(document.RootElement, "Components", name);
            var list = new List<ComponentPrototype>();
            foreach (var property in components.EnumerateObject())
            {
                var type = FindType(model, property.Name)
                    ?? throw reader.Error($"{name}.Components names {property.Name}, which is not a component of this simulation");
                list.Add(type.Record.CompilePrototype(property.Value, name));
            }

            return new EntityPrototype(list);
        }
        catch (JsonException e)
        {
            throw reader.Error($"the JSON is malformed: {e.Message}");
        }
    }

    /// <summary>Reads <c>{dataRoot}/{path}.json</c>.</summary>
    public static EntityPrototype LoadFile(string dataRoot, string path, SimulationModel model) =>
        Parse(File.ReadAllText(AssetFolder.FileOf(dataRoot, path)), path, model);

    private static ComponentType? FindType(SimulationModel model, string name)
    {
        foreach (var c in model.Layout.Components)
        {
            if (c.Name == name) return c;
        }

        return null;
    }
}
