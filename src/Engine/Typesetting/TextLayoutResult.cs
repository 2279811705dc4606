/*
 * Carries Build's lines, their greatest width and their summed height.
 */
namespace Quillon.Engine.Typesetting;

public sealed record TextLayoutResult(IReadOnlyList<TextLine> Lines, float Width, float Height);
