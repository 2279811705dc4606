namespace Quillon.Engine.Core;

/// <summary>
/// The platform's haptic feedback and vibration. The game decides when something is felt; the back end only
/// passes it on: to a device, to nothing, or to a recorder in tests.
/// </summary>
public interface IHaptics
{
    void Play(HapticKind kind);
}
