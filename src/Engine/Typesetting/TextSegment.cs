using Quillon.Engine.Geometry;

namespace Quillon.Engine.Typesetting;

/// <summary>A piece of one line with one look, placed at <see cref="X"/> from the line's start.</summary>
public sealed record TextSegment(string Text, Color Color, float Size, bool Bold, bool Italic, float X, float Width);
