namespace Quillon.Engine.Widgets;

public enum ImageFill
{
    /// <summary>The picture covers the whole rectangle.</summary>
    Whole,

    /// <summary>Only the left part given by the fill amount is drawn.</summary>
    Horizontal,

    /// <summary>Only the bottom part given by the fill amount is drawn.</summary>
    Vertical,
}
