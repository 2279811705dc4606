using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The line of desktop keys under the controls. It is there to be read at the start: after a while it goes, so it
/// no longer covers the near end of the field.
/// </summary>
public sealed class ControlsHint : Component
{
    /// <summary>Seconds of the match scene the hint stays.</summary>
    public float seconds = 20f;

    private double _shownAt = -1;

    protected override void OnUpdate()
    {
        if (_shownAt < 0) _shownAt = Time.UnscaledElapsed;
        if (Time.UnscaledElapsed - _shownAt >= seconds) SceneObject.SetActive(false);
    }
}
