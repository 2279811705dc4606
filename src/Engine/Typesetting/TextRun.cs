using Quillon.Engine.Geometry;

namespace Quillon.Engine.Typesetting;

/// <summary>A stretch of text with one look.</summary>
public sealed record TextRun(string Text, Color Color, float Size, bool Bold, bool Italic);
