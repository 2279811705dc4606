using Quillon.Engine.Objects;

namespace Quillon.Engine.Animation;

/// <summary>
/// A store of named float, bool and trigger parameters that views write and tests and the drawing
/// read. With a controller set, only its parameters exist (others are refused with a warning) and
/// swapping the controller resets them to its defaults. Switched off (not enabled), writes still land
/// but <see cref="IsPlaying"/> is false, so nothing poses from it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorController? _controller;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _floats.Clear();
            _bools.Clear();
            _triggers.Clear();
            if (value == null) return;
            foreach (var p in value.Parameters)
            {
                if (p.Kind == AnimatorParameterKind.Float) _floats[p.Name] = p.DefaultFloat;
                else if (p.Kind == AnimatorParameterKind.Bool) _bools[p.Name] = p.DefaultBool;
            }
        }
    }

    /// <summary>Whether the drawing should pose from this animator.</summary>
    public bool IsPlaying => IsActiveAndEnabled && _controller != null;

    /// <summary>Animation speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    public void SetFloat(string name, float value)
    {
        if (Accepts(name, AnimatorParameterKind.Float)) _floats[name] = value;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value)
    {
        if (Accepts(name, AnimatorParameterKind.Bool)) _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>A trigger stays set until consumed by <see cref="ConsumeTrigger"/> or reset.</summary>
    public void SetTrigger(string name)
    {
        if (Accepts(name, AnimatorParameterKind.Trigger)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Answers whether the trigger was set and clears it (what a transition does).</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public bool HasParameter(string name) => _controller == null
        ? _floats.ContainsKey(name) || _bools.ContainsKey(name) || _triggers.Contains(name)
        : _controller.TryGet(name, out _);

    private bool Accepts(string name, AnimatorParameterKind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_controller == null) return true;
        if (_controller.TryGet(name, out var p) && p.Kind == kind) return true;
        Log.Warning("Animator on \"" + SceneObject.Name + "\": parameter '" + name + "' (" + kind + ") does not exist in controller \"" + _controller.Name + "\"", this);
        return false;
    }
}
