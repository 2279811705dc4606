using System.Reflection;

namespace Quillon.Lockstep.Prototypes;

/// <summary>
/// Reaches <see cref="IPrototypeUnion{T}.SelectMember"/> from code that only knows T as a schema type.
/// Found once per type by reflection when prototypes load, never in a tick.
/// </summary>
internal static class UnionSelector<T> where T : unmanaged
{
    internal delegate bool SelectDelegate(ref T value, string member);

    public static readonly SelectDelegate? Select = Find();

    public static bool IsUnion => Select != null;

    private static SelectDelegate? Find()
    {
        var itf = typeof(IPrototypeUnion<>).MakeGenericType(typeof(T));
        if (!itf.IsAssignableFrom(typeof(T))) return null;
        var map = typeof(T).GetInterfaceMap(itf);
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name == nameof(IPrototypeUnion<T>.SelectMember))
                return map.TargetMethods[i].CreateDelegate<SelectDelegate>();
        }

        throw new MissingMethodException($"UnionSelector: {typeof(T).Name} declares no {nameof(IPrototypeUnion<T>.SelectMember)}");
    }
}
