using System.Numerics;
using Quillon.Engine.Widgets;

namespace Zozaz.GUI;

/// <summary>
/// A text placed on the screen, or over a point of the match: there it shrinks with the distance (to half size at
/// 50 units) and a point behind the camera puts it below the screen.
/// </summary>
public sealed class GUIWidgetNameplate : GUIWidget
{
    public static readonly Vector3 Hidden = new(0f, -500f, 0f);

    public RectTransform? _transform;
    public Label? _text;

    public void SetScreenPosition(Vector3 position)
    {
        if (_transform != null) _transform.Position = position;
    }

    public void SetWorldPosition(Vector3 position)
    {
        if (_transform == null || Engine.Cameras.Main is not { } camera) return;
        Vector3 screen = camera.WorldToScreenPoint(position);
        if (!(screen.Z >= 0f))
        {
            _transform.Position = Hidden;
            return;
        }

        _transform.Position = screen;
        float scale = (100f - MathF.Min(screen.Z, 50f)) / 100f;
        _transform.LocalScale = new Vector3(scale, scale, scale);
    }

    public void Show(bool enabled)
    {
        if (SceneObject.ActiveSelf != enabled) SceneObject.SetActive(enabled);
    }
}
