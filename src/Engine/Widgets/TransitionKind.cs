namespace Quillon.Engine.Widgets;

/// <summary>How a screen or a box comes in when it is shown.</summary>
public enum TransitionKind
{
    /// <summary>Fades in where it stands.</summary>
    Fade,

    /// <summary>Fades in while rising a little into place.</summary>
    Rise,

    /// <summary>Fades in while sliding in from the right, for a screen one step further in.</summary>
    Slide,
}
