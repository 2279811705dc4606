/*
 * Keeps one toggle on by switching the others off when a member reports itself through TurnedOn.
 * Toggles join and leave through their own Group setter.
 */
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnedOn(Toggle toggle)
    {
        // Loops over a copy because switching a toggle off runs listeners, which may change the
        // membership.
        foreach (var other in _toggles.ToArray())
        {
            if (other != toggle && other.IsOn) other.IsOn = false;
        }
    }
}
