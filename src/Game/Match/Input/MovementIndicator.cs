using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;

namespace Zozaz;

/// <summary>
/// The dot on the movement stick that follows the finger, which the local figure lends the stick. The stick shows it
/// only for players who keep the old indicator; the others have the arrow at the figure's feet.
/// </summary>
public sealed class MovementIndicator : Component
{
    public RectTransform? rectTransform;
    public bool setup;

    public void Tick(Player player)
    {
        if (!setup && InputControls.Instance != null) Setup(player);
    }

    public void Setup(Player player)
    {
        if (InputControls.Instance is not { } controls || controls.MoveJoystick is not { } stick) return;
        stick.movementIndicatorIcon = rectTransform;
        var holder = stick.background ?? controls.Transform;
        Transform.SetParent(holder);
        Transform.Position = Vector3.Zero;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        var settings = PlayerSettingsJSON.Instance;
        SceneObject.SetActive(settings.oldMoveIndicator && !settings.autoAimShootAtMoveDirection);
        setup = true;
    }

    public void ClearSetupFlag() => setup = false;
}
