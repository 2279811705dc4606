using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Quillon.Analyzers;

/// <summary>
/// Which types and members are hazards to a deterministic simulation. Types are matched by their metadata names
/// (never by the text of an identifier), so a method named Half or an enum member named Double is no hazard.
/// </summary>
public sealed class HazardCatalogue
{
    private static readonly Dictionary<string, DiagnosticDescriptor> Types = new(StringComparer.Ordinal)
    {
        ["System.Half"] = DeterminismRules.FloatingPoint,
        ["System.Numerics.Vector2"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Vector3"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Vector4"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Vector`1"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Vector"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Matrix3x2"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Matrix4x4"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Plane"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Quaternion"] = DeterminismRules.NumericsVector,
        ["System.Numerics.Complex"] = DeterminismRules.NumericsVector,
        ["System.HashCode"] = DeterminismRules.PerProcessHash,
        ["System.Random"] = DeterminismRules.Randomness,
        ["System.Security.Cryptography.RandomNumberGenerator"] = DeterminismRules.Randomness,
        ["System.DateTime"] = DeterminismRules.Clock,
        ["System.DateTimeOffset"] = DeterminismRules.Clock,
        ["System.Diagnostics.Stopwatch"] = DeterminismRules.Clock,
        ["System.TimeProvider"] = DeterminismRules.Clock,
        ["System.Threading.Timer"] = DeterminismRules.Clock,
        ["System.Threading.PeriodicTimer"] = DeterminismRules.Clock,
        ["System.Timers.Timer"] = DeterminismRules.Clock,
        ["System.Threading.Tasks.Parallel"] = DeterminismRules.Threading,
        ["System.Threading.ThreadPool"] = DeterminismRules.Threading,
        ["System.Threading.Thread"] = DeterminismRules.Threading,
        ["System.Threading.Tasks.TaskFactory"] = DeterminismRules.Threading,
        ["System.Threading.Tasks.TaskScheduler"] = DeterminismRules.Threading,
    };

    // Members of otherwise harmless types, by containing type and member name.
    private static readonly Dictionary<string, DiagnosticDescriptor> Members = new(StringComparer.Ordinal)
    {
        ["System.Guid.NewGuid"] = DeterminismRules.Randomness,
        ["System.Guid.CreateVersion7"] = DeterminismRules.Randomness,
        ["System.Environment.TickCount"] = DeterminismRules.Clock,
        ["System.Environment.TickCount64"] = DeterminismRules.Clock,
        ["System.Environment.ProcessorCount"] = DeterminismRules.Threading,
        ["System.Threading.Tasks.Task.Run"] = DeterminismRules.Threading,
        ["System.Threading.Tasks.Task.Factory"] = DeterminismRules.Threading,
        ["System.Threading.Tasks.Task.Delay"] = DeterminismRules.Threading,
        ["System.Threading.Tasks.Task.Yield"] = DeterminismRules.Threading,
        ["System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode"] = DeterminismRules.PerProcessHash,
    };

    private readonly ConcurrentDictionary<ITypeSymbol, Hazard?> _contained = new(SymbolEqualityComparer.Default);

    /// <summary>The hazard the type itself is, or null.</summary>
    public static Hazard? Direct(ITypeSymbol? type)
    {
        switch (type)
        {
            case null:
                return null;
            case { SpecialType: SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_Decimal }:
                return new Hazard(DeterminismRules.FloatingPoint, Show(type));
            case INamedTypeSymbol named when Types.TryGetValue(FullName(named.OriginalDefinition), out var rule):
                return new Hazard(rule, Show(type));
            default:
                return null;
        }
    }

    /// <summary>The hazard the type is or holds (array elements, type arguments, nullable and tuple parts), or null.</summary>
    public Hazard? Within(ITypeSymbol? type)
    {
        if (type is null)
        {
            return null;
        }

        if (_contained.TryGetValue(type, out var known))
        {
            return known;
        }

        var found = Direct(type) ?? type switch
        {
            IArrayTypeSymbol array => Within(array.ElementType),
            IPointerTypeSymbol pointer => Within(pointer.PointedAtType),
            INamedTypeSymbol { IsGenericType: true } named => FirstWithin(named),
            _ => null,
        };
        _contained[type] = found;
        return found;
    }

    /// <summary>The hazard of using a member: its own, or that of the type declaring it, or null.</summary>
    public static Hazard? OfMember(ISymbol member)
    {
        var owner = member.ContainingType;
        if (owner is null)
        {
            return null;
        }

        if (Members.TryGetValue(FullName(owner.OriginalDefinition) + "." + member.Name, out var rule))
        {
            return new Hazard(rule, Show(owner) + "." + member.Name);
        }

        if (member is IMethodSymbol { Name: "GetHashCode" } method && HashesPerProcess(method))
        {
            return new Hazard(DeterminismRules.PerProcessHash, Show(owner) + ".GetHashCode");
        }

        return Direct(owner);
    }

    public static string FullName(INamedTypeSymbol type)
    {
        var outer = type.ContainingType is { } containing ? FullName(containing) + "+" : Namespace(type);
        return outer + type.MetadataName;
    }

    public static string Show(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat);

    // String and object hashes are seeded per process, and so is a comparer's hash of any reference (the default
    // comparer of a reference type included; its Equals is harmless). A value type's own override is fine, the
    // reflection-based ValueType one is not.
    private static bool HashesPerProcess(IMethodSymbol method)
    {
        var owner = method.ContainingType;
        if (owner.SpecialType is SpecialType.System_Object or SpecialType.System_String or SpecialType.System_ValueType)
        {
            return true;
        }

        foreach (var parameter in method.Parameters)
        {
            if (IsReferenceLike(parameter.Type))
            {
                return true;
            }
        }

        return method.Parameters.Length == 0 && !method.IsStatic && owner.IsReferenceType
            && Namespace(owner).StartsWith("System.", StringComparison.Ordinal);
    }

    private static bool IsReferenceLike(ITypeSymbol type) =>
        type.IsReferenceType || type is ITypeParameterSymbol { HasValueTypeConstraint: false, HasUnmanagedTypeConstraint: false };

    private static string Namespace(INamedTypeSymbol type) =>
        type.ContainingNamespace is { IsGlobalNamespace: false } ns ? ns.ToDisplayString() + "." : "";

    private Hazard? FirstWithin(INamedTypeSymbol named)
    {
        foreach (var argument in named.TypeArguments)
        {
            if (Within(argument) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
