namespace Quillon.Engine.Layouts;

/// <summary>What a layout node becomes: the widgets the loader puts on its object.</summary>
public enum LayoutKind
{
    /// <summary>An empty rectangle that holds others.</summary>
    Group,

    /// <summary>A styled flat image: rounded, outlined, shadowed.</summary>
    Panel,

    /// <summary>A picture by resource path, or a plain colour.</summary>
    Image,

    Label,
    Button,
    Toggle,
    Slider,
    Input,

    /// <summary>A clipped view whose children go into a "Content" list that scrolls.</summary>
    Scroll,

    /// <summary>A group that places its children one after another.</summary>
    List,
}
