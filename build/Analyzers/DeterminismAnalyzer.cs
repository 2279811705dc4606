using System;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Quillon.Analyzers;

/// <summary>
/// Keeps the deterministic rooms deterministic by types and symbols: every operation whose type is or holds a
/// hazard (a floating-point value, a System.Numerics vector, a clock, a random source...), every member of such a
/// type or of the hazard list, every type named in a declaration, cast or pattern, unsafe code outside the frame's
/// own files, and enum visits of the wrong width. Only src/Lockstep and src/Simulation load it.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class DeterminismAnalyzer : DiagnosticAnalyzer
{
    private static readonly ImmutableArray<OperationKind> AllOperations =
        Enum.GetValues(typeof(OperationKind)).Cast<OperationKind>().Where(k => k != OperationKind.None).Distinct().ToImmutableArray();

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => DeterminismRules.All;

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var catalogue = new HazardCatalogue();
            start.RegisterOperationAction(c => AnalyzeOperation(c, catalogue), AllOperations);
            start.RegisterSyntaxNodeAction(c => AnalyzeTypeName(c, catalogue),
                SyntaxKind.PredefinedType, SyntaxKind.IdentifierName, SyntaxKind.GenericName, SyntaxKind.QualifiedName, SyntaxKind.AliasQualifiedName);
            start.RegisterSyntaxTreeAction(AnalyzeUnsafe);
        });
    }

    private static void AnalyzeOperation(OperationAnalysisContext context, HazardCatalogue catalogue)
    {
        var operation = context.Operation;
        var hazard = catalogue.Within(operation.Type);
        // A chain of hazardous values (x * 0.5 + y) is reported once, where it ends.
        if (hazard != null && catalogue.Within(operation.Parent?.Type)?.Rule != hazard.Rule)
        {
            Report(context.ReportDiagnostic, context.ContainingSymbol, hazard.Rule, operation.Syntax, hazard.Shown);
        }

        var (member, instance) = operation switch
        {
            IInvocationOperation call => ((ISymbol)call.TargetMethod, call.Instance),
            IPropertyReferenceOperation property => (property.Property, property.Instance),
            IFieldReferenceOperation field => (field.Field, field.Instance),
            IMethodReferenceOperation method => (method.Method, method.Instance),
            IEventReferenceOperation handler => (handler.Event, handler.Instance),
            _ => (null, null),
        };
        if (member is null)
        {
            return;
        }

        if (member is IMethodSymbol { Name: "Enum32" or "Enum8", TypeArguments.Length: 2 } visit
            && HazardCatalogue.FullName(visit.ContainingType) == "Quillon.Simulation.Schema.SchemaVisit")
        {
            CheckEnumWidth(context, visit, operation);
        }

        var used = HazardCatalogue.OfMember(member);
        // A member of a hazardous value already reported through its receiver is not reported again.
        if (used != null && (instance is null || catalogue.Within(instance.Type)?.Rule != used.Rule))
        {
            Report(context.ReportDiagnostic, context.ContainingSymbol, used.Rule, operation.Syntax, used.Shown);
        }
    }

    private static void CheckEnumWidth(OperationAnalysisContext context, IMethodSymbol visit, IOperation operation)
    {
        if (visit.TypeArguments[1] is not INamedTypeSymbol { EnumUnderlyingType: { } underlying } enumType)
        {
            return;
        }

        var expected = visit.Name == "Enum32" ? 4 : 1;
        var width = underlying.SpecialType switch
        {
            SpecialType.System_Byte or SpecialType.System_SByte => 1,
            SpecialType.System_Int16 or SpecialType.System_UInt16 => 2,
            SpecialType.System_Int32 or SpecialType.System_UInt32 => 4,
            _ => 8,
        };
        if (width != expected)
        {
            context.ReportDiagnostic(Diagnostic.Create(DeterminismRules.EnumWidth, operation.Syntax.GetLocation(),
                visit.Name, expected, HazardCatalogue.Show(enumType), width));
        }
    }

    // Types named in declarations, casts, patterns, typeof, generic arguments and var. A name used as the receiver
    // of a member or in a creation is left to the operation it belongs to, so one use is reported once.
    private static void AnalyzeTypeName(SyntaxNodeAnalysisContext context, HazardCatalogue catalogue)
    {
        var node = context.Node;
        if (node.IsPartOfStructuredTrivia()
            || node.Parent is QualifiedNameSyntax qualified && qualified.Right == node
            || node.Parent is AliasQualifiedNameSyntax alias && alias.Name == node
            || node.Parent is MemberAccessExpressionSyntax
            || node.Parent is ObjectCreationExpressionSyntax)
        {
            return;
        }

        var symbol = context.SemanticModel.GetSymbolInfo(node, context.CancellationToken).Symbol;
        var type = symbol as ITypeSymbol ?? (symbol as IAliasSymbol)?.Target as ITypeSymbol;
        var isVar = node is IdentifierNameSyntax { IsVar: true };
        if (type is null && isVar)
        {
            type = context.SemanticModel.GetTypeInfo(node, context.CancellationToken).Type;
        }

        // An explicit name is reported for itself (its type arguments are names of their own); var for what it hides.
        var hazard = isVar ? catalogue.Within(type) : HazardCatalogue.Direct(type);
        if (hazard != null)
        {
            Report(context.ReportDiagnostic, context.ContainingSymbol, hazard.Rule, node, hazard.Shown);
        }
    }

    private static void AnalyzeUnsafe(SyntaxTreeAnalysisContext context)
    {
        if (DeterministicRooms.MayHoldUnsafeCode(context.Tree.FilePath))
        {
            return;
        }

        foreach (var token in context.Tree.GetRoot(context.CancellationToken).DescendantTokens())
        {
            if (token.IsKind(SyntaxKind.UnsafeKeyword))
            {
                context.ReportDiagnostic(Diagnostic.Create(DeterminismRules.UnsafeCode, token.GetLocation(),
                    string.Join(", ", DeterministicRooms.UnsafeFiles.Select(f => f.Substring(f.LastIndexOf('/') + 1)))));
            }
        }
    }

    private static void Report(Action<Diagnostic> report, ISymbol? within, DiagnosticDescriptor rule, SyntaxNode where, string shown)
    {
        if (rule == DeterminismRules.FloatingPoint && IsSanctioned(within))
        {
            return;
        }

        report(Diagnostic.Create(rule, where.GetLocation(), Shorten(where.ToString()), shown));
    }

    private static bool IsSanctioned(ISymbol? symbol)
    {
        for (var s = symbol; s != null; s = s.ContainingSymbol)
        {
            if (s.GetDocumentationCommentId() == DeterministicRooms.SanctionedConversion)
            {
                return true;
            }
        }

        return false;
    }

    private static string Shorten(string code)
    {
        var flat = string.Join(" ", code.Split(new[] { ' ', '\t', '\r', '\n' }, StringSplitOptions.RemoveEmptyEntries));
        return flat.Length <= 48 ? flat : flat.Substring(0, 45) + "...";
    }
}
