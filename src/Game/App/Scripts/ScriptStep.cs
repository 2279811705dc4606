using System.Text.RegularExpressions;

namespace Quillon.Game.App.Scripts;

/// <summary>One step of a script: its line, what it does, the widget path it acts on and its text (or pattern).</summary>
public sealed record ScriptStep(int Line, ScriptStepKind Kind, string Source, string Path = "", string Text = "", Regex? Pattern = null)
{
    public override string ToString() => $"line {Line} ({Source})";
}
