namespace Quillon.Engine.Core;

/// <summary>
/// The desktop's back end: a keyboard-and-mouse player holds nothing that can shake, so nothing is felt
/// (and no window or gamepad call is made for it).
/// </summary>
public sealed class NullHaptics : IHaptics
{
    public void Play(HapticKind kind)
    {
    }
}
