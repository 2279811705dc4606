/*
 * Records lifecycle calls in the order they reach the component.
 */
using Quillon.Engine.Objects;

namespace Quillon.Engine.Tests;

/// <summary>Writes each lifecycle call as "object:call" into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Tests hand several probes one list, so calls on different objects fall into a single
    /// sequence that can be compared whole.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    private void Note(string call) => Journal.Add(Name + ":" + call);

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() => Note("update");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroy() => Note("destroy");
}
