using Microsoft.CodeAnalysis;

namespace Quillon.Analyzers;

/// <summary>What a type or member is reported for: the rule and the name the message shows.</summary>
public sealed class Hazard
{
    public Hazard(DiagnosticDescriptor rule, string shown)
    {
        Rule = rule;
        Shown = shown;
    }

    public DiagnosticDescriptor Rule { get; }

    public string Shown { get; }
}
