using Quillon.Services.Calls;
using Quillon.Services.Values;

namespace Quillon.Services.World;

/// <summary>The compare-and-set and the write itself, the same for room, actor and channel properties.</summary>
internal static class PropertyWrites
{
    /// <summary>
    /// Null when every expected key holds its expected value; an expected null passes while the key is absent, so
    /// {"SkipCAS": null} passes for as long as nobody writes "SkipCAS".
    /// </summary>
    public static ServiceError? Conflict(string operation, OrderedDictionary<string, TypedValue> stored, TypedValueMap? expected)
    {
        if (expected is null)
        {
            return null;
        }

        foreach (var (key, value) in expected)
        {
            var present = stored.TryGetValue(key, out var current);
            if (value.IsNull ? present : !present || !current!.Equals(value))
            {
                return ServiceError.Of(ServiceErrorCode.PropertyConflict,
                    $"{operation}: \"{key}\" was expected to be {value} but is {(present ? current!.ToString() : "absent")}; nothing was written");
            }
        }

        return null;
    }

    /// <summary>Writes in place, so a rewritten key keeps its position; a null value removes the key.</summary>
    public static void Apply(OrderedDictionary<string, TypedValue> stored, TypedValueMap written)
    {
        foreach (var (key, value) in written)
        {
            if (value.IsNull)
            {
                stored.Remove(key);
            }
            else
            {
                stored[key] = value;
            }
        }
    }
}
