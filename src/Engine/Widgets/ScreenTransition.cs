using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>
/// Brings its widget in each time it is shown: a fade, with a short rise or slide, over <see cref="Seconds"/>
/// of real time (so a paused game's menus still move). It drives a <see cref="WidgetGroup"/> on its object.
/// </summary>
public sealed class ScreenTransition : Component
{
    /// <summary>The longest a screen may take to come in; a slower one feels sluggish.</summary>
    public const float MaxSeconds = 0.2f;

    private float _seconds = 0.15f;
    private float _progress = 1f;
    private WidgetGroup? _group;

    public TransitionKind Kind { get; set; } = TransitionKind.Fade;

    public float Seconds
    {
        get => _seconds;
        set => _seconds = Math.Clamp(value, 0f, MaxSeconds);
    }

    /// <summary>How far a rise or slide starts from the widget's place, in its own units.</summary>
    public float Distance { get; set; } = 40f;

    /// <summary>True while the widget is still coming in.</summary>
    public bool IsRunning => _progress < 1f;

    public WidgetGroup Group => _group ??= GetComponent<WidgetGroup>() ?? SceneObject.AddComponent<WidgetGroup>();

    /// <summary>Starts the transition again from the beginning.</summary>
    public void Restart()
    {
        _progress = _seconds > 0f ? 0f : 1f;
        Apply();
    }

    protected override void OnEnable() => Restart();

    protected override void OnUpdate()
    {
        if (_progress >= 1f) return;
        _progress = _seconds > 0f ? MathF.Min(1f, _progress + Time.UnscaledDeltaTime / _seconds) : 1f;
        Apply();
    }

    protected override void OnDisable()
    {
        _progress = 1f;
        Apply();
    }

    private void Apply()
    {
        // Ease out: fast at first, settling gently into place.
        float eased = 1f - (1f - _progress) * (1f - _progress);
        var group = Group;
        group.Alpha = eased;
        float away = (1f - eased) * Distance;
        group.Offset = Kind switch
        {
            TransitionKind.Rise => new Vector2(0f, -away),
            TransitionKind.Slide => new Vector2(away, 0f),
            _ => Vector2.Zero,
        };
    }
}
