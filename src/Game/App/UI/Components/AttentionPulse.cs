using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

/// <summary>Draws the eye to a widget by fading it gently in and out while enabled; switched off it shows plainly.</summary>
public class AttentionPulse : Component
{
    public float secondsPerPulse = 1.2f;
    public float faintest = 0.45f;

    private WidgetGroup? _group;

    protected override void OnEnable() => _group ??= GetComponent<WidgetGroup>() ?? SceneObject.AddComponent<WidgetGroup>();

    protected override void OnUpdate()
    {
        if (_group is null)
        {
            return;
        }

        // Unscaled: a pause of the game's time must not freeze the menus' pulse.
        double phase = Time.UnscaledElapsed / secondsPerPulse * 2 * Math.PI;
        _group.Alpha = faintest + (1f - faintest) * (0.5f + 0.5f * (float)Math.Cos(phase));
    }

    protected override void OnDisable()
    {
        if (_group is not null)
        {
            _group.Alpha = 1f;
        }
    }
}
