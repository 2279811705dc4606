/*
 * Holds list placement as an immutable value that ApplyTo copies onto a LayoutGroup, so one
 * instance can configure several groups.
 */
using Quillon.Engine.Widgets;

namespace Quillon.Engine.Layouts;

/// <summary>How a node places its children one after another (a <see cref="LayoutGroup"/>).</summary>
public sealed record LayoutSettings(LayoutDirection Direction, float Spacing, float PaddingLeft, float PaddingTop, float PaddingRight,
    float PaddingBottom, bool Fit, bool Stretch, float Cross, float Main = 0f, int Columns = 0)
{
    /// <summary>
    /// Overwrites every setting the record carries, so values set earlier on those properties are
    /// lost.
    /// </summary>
    public void ApplyTo(LayoutGroup group)
    {
        group.Direction = Direction;
        group.Spacing = Spacing;
        group.PaddingLeft = PaddingLeft;
        group.PaddingTop = PaddingTop;
        group.PaddingRight = PaddingRight;
        group.PaddingBottom = PaddingBottom;
        group.FitContent = Fit;
        group.StretchAcross = Stretch;
        group.CrossAlignment = Cross;
        group.MainAlignment = Main;
        // Assigned even at the default 0, which clears an earlier column count.
        group.Columns = Columns;
    }
}
