using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Frames;

public sealed partial class Frame
{
    /// <summary>True when the system and all its parents are enabled in this frame.</summary>
    public bool IsSystemEnabled(SystemBase system) => system.RuntimeIndex >= 0 && SystemList.IsActive(this, system);

    public bool IsSystemEnabled<T>() where T : SystemBase
    {
        var s = FindSystem<T>();
        return s != null && IsSystemEnabled(s);
    }

    /// <summary>Switches a system on or off for this and later frames; the change rolls back with the frame.</summary>
    public void SetSystemEnabled(SystemBase system, bool enabled)
    {
        if (system.RuntimeIndex < 0 || Systems == null || Systems[system.RuntimeIndex] != system)
            throw new ArgumentException($"Frame.SetSystemEnabled: {system.Name} is not in this session's system list", nameof(system));
        if (GetEnabledBit(system.RuntimeIndex) == enabled) return;
        SetEnabledBit(system.RuntimeIndex, enabled);
        if (enabled) system.OnEnabled(this);
        else system.OnDisabled(this);
    }

    public T? FindSystem<T>() where T : SystemBase
    {
        var list = Systems;
        if (list == null) return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t) return t;
        }

        return null;
    }

    internal bool GetEnabledBit(int index)
    {
        return FrameworkGlobals.EnabledSystems.IsSet(index);
    }

    internal void SetEnabledBit(int index, bool value)
    {
        if (value) FrameworkGlobals.EnabledSystems.Set(index);
        else FrameworkGlobals.EnabledSystems.Clear(index);
    }
}
