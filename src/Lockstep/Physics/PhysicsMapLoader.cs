/*
 * Turns authored JSON text into a PhysicsMap, or throws at the first rule the text breaks.
 * LoadInto goes through LoadFile to Parse, which hands the document root to Read; Read runs one
 * method per section and passes the resulting arrays to the map's constructor. The sections depend
 * on each other: the collision matrix and the static colliders look up layer names, and the
 * colliders also look up materials, so those tables must be read first. The class holds only
 * constants, so each call stands alone and passes its tables on as arguments.
 */
using System.Text.Json;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Authoring;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// Reads a map from its JSON form (see data/maps/README.md) and checks it whole before anyone can use it:
/// a map with a hole in its collider ids, a duplicate id or a shape without size never reaches a match.
/// </summary>
public static class PhysicsMapLoader
{
    /// <summary>
    /// Raw fixed-point values count in steps of 1/65536, so 180 degrees is 180 × 65536 = 11796480.
    /// </summary>
    private const long Degrees180Raw = 180L << 16;
    /// <summary>
    /// Pi on the same scale: 3.14159265 × 65536, rounded down.
    /// </summary>
    private const long PiRaw = 205887;

    /// <summary>
    /// An IOException or UnauthorizedAccessException from reading is rethrown as
    /// InvalidDataException with the cause kept inside; other exceptions pass through unchanged.
    /// The path also serves as the source name in Parse's messages.
    /// </summary>
    public static PhysicsMap LoadFile(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Loading map '{path}': the file cannot be read ({e.Message})", e);
        }

        return Parse(json, path);
    }

    /// <summary>
    /// Loads data/<paramref name="path"/>.json and adds it to the match's assets under that path, which is what
    /// the frame's map reference names.
    /// </summary>
    public static PhysicsMap LoadInto(AssetDatabase assets, string dataFolder, string path)
    {
        // Loading comes before Add, so a map that fails a check throws here and is not registered.
        PhysicsMap map = LoadFile(AssetFolder.FileOf(dataFolder, path));
        assets.Add(path, map);
        return map;
    }

    /// <summary>Parses and checks a map; <paramref name="source"/> names it in error messages.</summary>
    public static PhysicsMap Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            // Authored maps may contain comments and trailing commas, which the default options
            // would reject.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Loading map '{source}': not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            // The elements read below are views into the document, so the whole map has to be
            // built before the using block disposes it.
            var reader = new AuthoredJson($"Loading map '{source}'");
            return Read(document.RootElement, reader);
        }
    }

    private static PhysicsMap Read(JsonElement root, AuthoredJson json)
    {
        json.RequireObject(root, "the map");
        string name = json.RequireString(root, "Name", "the map");
        // Until the name is known, errors are labelled with the source; from here on they carry
        // the map's own name.
        json = json.Named($"Loading map '{name}'");

        // Layers come first because the matrix and the colliders turn layer names into the numbers
        // found here.
        string?[] layerNames = ReadLayers(root, json);
        uint[] masks = ReadCollisionMatrix(root, json, layerNames);
        (PhysicsMaterial2D[] materials, string[] materialNames) = ReadMaterials(root, json);
        PhysicsSettings2D settings = ReadSettings(root, json);
        (StaticCollider2D[] statics, string[] staticNames) = ReadStatics(root, json, layerNames, materials, materialNames);
        return new PhysicsMap(name, layerNames, masks, materials, materialNames, statics, staticNames, settings);
    }

    private static string?[] ReadLayers(JsonElement root, AuthoredJson json)
    {
        // Indexed by layer number, not by position in the file; a slot left null is an unnamed
        // layer. Numbers may have gaps and come in any order.
        var names = new string?[PhysicsMap.LayerCount];
        JsonElement layers = json.RequireArray(root, "Layers", "the map");
        int index = 0;
        foreach (JsonElement layer in layers.EnumerateArray())
        {
            string where = $"layer entry {index}";
            long number = json.RequireLong(layer, "Number", where);
            string layerName = json.RequireString(layer, "Name", where);
            // This check must come before number is used as an index below; 31 is the highest
            // number that still has a bit in a 32-bit mask.
            if (number < 0 || number >= PhysicsMap.LayerCount)
            {
                throw json.Error($"layer '{layerName}' has number {number}; layer numbers run from 0 to {PhysicsMap.LayerCount - 1}");
            }

            if (names[number] is { } taken)
            {
                throw json.Error($"layer number {number} is given twice ('{taken}' and '{layerName}')");
            }

            // A repeated name would make lookups by name ambiguous, since they stop at the lowest
            // number that matches.
            if (Array.IndexOf(names, layerName) >= 0)
            {
                throw json.Error($"layer name '{layerName}' is given twice");
            }

            names[number] = layerName;
            index++;
        }

        return names;
    }

    private static uint[] ReadCollisionMatrix(JsonElement root, AuthoredJson json, string?[] layerNames)
    {
        var masks = new uint[PhysicsMap.LayerCount];
        // The matrix is optional. Without it each mask stays 0, so LayersCollide answers false for
        // every pair.
        if (!root.TryGetProperty("CollisionMatrix", out JsonElement matrix))
        {
            return masks;
        }

        if (matrix.ValueKind != JsonValueKind.Array)
        {
            throw json.Error("CollisionMatrix must be a list of layer pairs");
        }

        int index = 0;
        foreach (JsonElement pair in matrix.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw json.Error($"collision matrix entry {index} must be a pair of layer names, not {pair.GetRawText()}");
            }

            int a = LayerByName(pair[0], json, layerNames, $"collision matrix entry {index}");
            int b = LayerByName(pair[1], json, layerNames, $"collision matrix entry {index}");
            // Both directions are set so that LayersCollide gives the same answer in either
            // argument order. For layers 2 and 5, masks[2] gains bit 5 (32) and masks[5] gains bit
            // 2 (4). Listing a pair twice changes nothing, and a layer paired with itself sets its
            // own bit.
            masks[a] |= 1u << b;
            masks[b] |= 1u << a;
            index++;
        }

        return masks;
    }

    private static (PhysicsMaterial2D[], string[]) ReadMaterials(JsonElement root, AuthoredJson json)
    {
        JsonElement list = json.RequireArray(root, "Materials", "the map");
        var materials = new List<(PhysicsMaterial2D Material, string Name)>();
        int index = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            string where = $"material entry {index}";
            string name = json.RequireString(entry, "Name", where);
            AssetRef id = PhysicsMaterial2D.RefOf(name);
            where = $"material '{name}'";
            FP restitution = json.RequireFixed(entry, "Restitution", where);
            FP friction = json.RequireFixed(entry, "Friction", where);
            // Raw 65536 is exactly 1, so both ends of the range, 0 and 1, are accepted. Friction
            // has only a lower bound.
            if (restitution.RawValue < 0 || restitution.RawValue > 1L << 16)
            {
                throw json.Error($"{where} has restitution {restitution}; it must lie between 0 and 1");
            }

            if (friction.RawValue < 0)
            {
                throw json.Error($"{where} has negative friction {friction}");
            }

            foreach ((PhysicsMaterial2D other, string otherName) in materials)
            {
                if (otherName == name)
                {
                    throw json.Error($"material name '{name}' is given twice");
                }
            }

            materials.Add((new PhysicsMaterial2D(id, restitution, friction), name));
            index++;
        }

        // PhysicsMap.TryGetMaterial does a binary search by id, so the order must be ascending.
        // Sorting the pairs and splitting them afterwards keeps a material and its name at the
        // same index in both arrays.
        materials.Sort((x, y) => x.Material.Id.Id.CompareTo(y.Material.Id.Id));
        return (materials.Select(m => m.Material).ToArray(), materials.Select(m => m.Name).ToArray());
    }

    private static PhysicsSettings2D ReadSettings(JsonElement root, AuthoredJson json)
    {
        JsonElement physics = json.RequireObjectProperty(root, "Physics", "the map");
        FP maxSpeed = json.RequireFixed(physics, "MaxSpeed", "Physics");
        FP travel = json.RequireFixed(physics, "SubStepTravel", "Physics");
        long maxSubSteps = json.RequireLong(physics, "MaxSubSteps", "Physics");
        FP slop = json.RequireFixed(physics, "ContactSlop", "Physics");
        if (maxSpeed.RawValue <= 0)
        {
            throw json.Error($"Physics.MaxSpeed is {maxSpeed}; it must be above 0");
        }

        // The value is a share of the body's radius: 0.5 (raw 32768) passes, 1 passes, 0 does not.
        if (travel.RawValue <= 0 || travel.RawValue > 1L << 16)
        {
            throw json.Error($"Physics.SubStepTravel is {travel}; it must lie above 0 and at most 1");
        }

        // Checked while still a long, so the cast to int below cannot cut off digits.
        if (maxSubSteps < 1 || maxSubSteps > 1024)
        {
            throw json.Error($"Physics.MaxSubSteps is {maxSubSteps}; it must lie between 1 and 1024");
        }

        if (slop.RawValue < 0)
        {
            throw json.Error($"Physics.ContactSlop is {slop}; it must not be negative");
        }

        return new PhysicsSettings2D(maxSpeed, travel, (int)maxSubSteps, slop);
    }

    /// <summary>
    /// Places each collider in the slot of its id, so file order does not matter: entries with ids
    /// 2, 0, 1 fill slots 2, 0, 1. An empty list gives two empty arrays.
    /// </summary>
    private static (StaticCollider2D[], string[]) ReadStatics(JsonElement root, AuthoredJson json, string?[] layerNames,
        PhysicsMaterial2D[] materials, string[] materialNames)
    {
        JsonElement list = json.RequireArray(root, "StaticColliders", "the map");
        int length = list.GetArrayLength();
        var statics = new StaticCollider2D[length];
        var names = new string?[length];
        int index = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            string where = $"static collider entry {index}";
            long id = json.RequireLong(entry, "Id", where);
            string name = json.RequireString(entry, "Name", where);
            where = $"static collider {id} '{name}'";
            // With length slots, ids limited to 0 to length - 1 and no id used twice, the entries
            // must fill every slot. The check also guards the array accesses below.
            if (id < 0 || id >= length)
            {
                throw json.Error($"{where} has an id outside 0 to {length - 1}; ids are the colliders' indices, so {length} colliders use exactly the ids 0 to {length - 1}");
            }

            // The names array doubles as the record of used ids: a slot is null until its collider
            // has been stored.
            if (names[id] is { } taken)
            {
                throw json.Error($"static collider id {id} is given twice ('{taken}' and '{name}')");
            }

            // Rotation is authored in degrees but stored in radians, the unit in which PhysicsMap
            // takes its sine and cosine. LayerByName yields only 0 to 31, which keeps the map's
            // shift by Layer within 32 bits.
            var collider = new StaticCollider2D
            {
                Position = json.RequireVector(entry, "Position", where),
                Rotation = DegreesToRadians(json.OptionalFixed(entry, "RotationDegrees", where)),
                Height = json.RequireFixed(entry, "Height", where),
                VerticalOffset = json.OptionalFixed(entry, "VerticalOffset", where),
                Layer = LayerByName(json.RequireProperty(entry, "Layer", where), json, layerNames, where),
                IsTrigger = json.OptionalBool(entry, "IsTrigger", where),
                Shape = ReadShape(entry, json, where),
            };
            if (collider.Height.RawValue <= 0)
            {
                throw json.Error($"{where} has a non-positive Height {collider.Height}");
            }

            // Material is optional; when it is absent the field keeps its default value.
            if (entry.TryGetProperty("Material", out JsonElement materialName))
            {
                string materialText = materialName.ValueKind == JsonValueKind.String ? materialName.GetString()! : materialName.GetRawText();
                // The index found among the names is valid for materials too, because
                // ReadMaterials returns both arrays in the same order.
                int materialIndex = Array.IndexOf(materialNames, materialText);
                if (materialIndex < 0)
                {
                    throw json.Error($"{where} names the material '{materialText}', which the map does not have");
                }

                collider.Material = materials[materialIndex].Id;
            }

            statics[id] = collider;
            names[id] = name;
            index++;
        }

        // Every id from 0 to length - 1 is now either taken once or the range check failed; no holes remain.
        return (statics, names.Select(n => n!).ToArray());
    }

    /// <summary>
    /// Builds the shape from the fields its kind needs and ignores the others. Kind names match by
    /// exact case, so "circle" is rejected.
    /// </summary>
    private static Shape2D ReadShape(JsonElement entry, AuthoredJson json, string where)
    {
        string kind = json.RequireString(entry, "Shape", where);
        switch (kind)
        {
            case "Circle":
                {
                    FP radius = json.RequireFixed(entry, "Radius", where);
                    if (radius.RawValue <= 0)
                    {
                        throw json.Error($"{where} has a non-positive Radius {radius}");
                    }

                    return Shape2D.Circle(radius);
                }

            case "Box":
                {
                    FPVector2 extents = json.RequireVector(entry, "Extents", where);
                    // Both extents must be positive; a box with one zero side would have no area.
                    if (extents.X.RawValue <= 0 || extents.Y.RawValue <= 0)
                    {
                        throw json.Error($"{where} has a non-positive box extent ({extents.X}, {extents.Y})");
                    }

                    return Shape2D.Box(extents);
                }

            default:
                throw json.Error($"{where} has the unknown Shape '{kind}'; use \"Circle\" or \"Box\"");
        }
    }

    private static int LayerByName(JsonElement element, AuthoredJson json, string?[] layerNames, string where)
    {
        string? name = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        // A non-string element must skip the search: unnamed layers are null in layerNames, so
        // looking for null would find the first of them instead of failing.
        int layer = name is null ? -1 : Array.IndexOf(layerNames, name);
        if (layer < 0)
        {
            throw json.Error($"{where} names the layer {element.GetRawText()}, which the map does not have");
        }

        return layer;
    }

    /// <summary>
    /// Multiplies before dividing, because PiRaw / Degrees180Raw alone is 0 in integer arithmetic.
    /// For 90 degrees: 5898240 × 205887 / 11796480 = 102943, about 1.5708 radians. Division drops
    /// the remainder towards zero, and using integers only gives the same result on every machine.
    /// </summary>
    private static FP DegreesToRadians(FP degrees) => FP.FromRaw(degrees.RawValue * PiRaw / Degrees180Raw);
}
