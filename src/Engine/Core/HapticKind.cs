namespace Quillon.Engine.Core;

/// <summary>What the hand is asked to feel: a selection tick, impacts of rising strength, or the plain device vibration.</summary>
public enum HapticKind
{
    SelectionChange,
    ImpactLight,
    ImpactMedium,
    ImpactHeavy,
    DeviceVibration,
}
