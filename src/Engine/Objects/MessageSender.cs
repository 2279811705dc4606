/*
 * Delivers a message by reflection. Send walks the target's components and invokes at most one
 * method on each, chosen by Pick from the candidates that FindMethods collects and Cache keeps for
 * each type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Quillon.Engine.Objects;

/// <summary>Named messages: a handler is a method of that name on one of the object's components.</summary>
internal static class MessageSender
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static bool Send(SceneObject target, string message, object? argument)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!target.IsAlive)
        {
            target.Engine.Log.Error("SendMessage " + message + " has no receiver: \"" + target.Name + "\" is destroyed", target);
            return false;
        }
        bool received = false;
        // A copy, since a handler may add or remove components; one destroyed by an earlier
        // handler is skipped below.
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var method = Pick(component.GetType(), message, argument);
            if (method == null) continue;
            received = true;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Rethrows the handler's own exception with its stack trace instead of the
                // reflection wrapper; components after it do not get the message.
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
        if (!received)
            target.Engine.Log.Error("SendMessage " + message + " has no receiver on \"" + target.Name + "\"", target);
        return received;
    }

    /// <summary>
    /// Without an argument a parameterless method wins, otherwise one whose parameter fits; the
    /// other kind is the fallback. Among equals the most derived class wins, as its methods are
    /// listed first.
    /// </summary>
    private static MethodInfo? Pick(Type type, string name, object? argument)
    {
        var candidates = Cache.GetOrAdd((type, name), key => FindMethods(key.Item1, key.Item2));
        MethodInfo? withoutArgument = null;
        MethodInfo? withArgument = null;
        foreach (var m in candidates)
        {
            var parameters = m.GetParameters();
            if (parameters.Length == 0)
            {
                withoutArgument ??= m;
                continue;
            }
            var p = parameters[0].ParameterType;
            // Null fits reference and nullable types. A boxed int 5 fits an int or object
            // parameter, but not a long.
            bool fits = argument == null ? !p.IsValueType || Nullable.GetUnderlyingType(p) != null : p.IsInstanceOfType(argument);
            if (fits) withArgument ??= m;
        }
        return argument == null ? withoutArgument ?? withArgument : withArgument ?? withoutArgument;
    }

    private static MethodInfo[] FindMethods(Type type, string name)
    {
        var list = new List<MethodInfo>();
        // Going class by class also finds private methods of base classes. The walk stops before
        // Component, so its own methods are no handlers unless overridden.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                // An override and the method it overrides share a base definition, so only the
                // most derived one is kept.
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !list.Any(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
            }
        }
        return list.ToArray();
    }
}
