using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Zozaz;

/// <summary>An arrow at the local figure's feet that turns to where the movement stick points; hidden while the stick rests.</summary>
public sealed class MoveDirectionArrow : Component
{
    public Player? player;
    public SceneObject? arrow;

    /// <summary>Whether a figure gets the arrow: the local one, unless the player keeps the old indicator on the stick.</summary>
    public static bool IsWanted(Player figure) => figure.IsLocal && !PlayerSettingsJSON.Instance.oldMoveIndicator;

    protected override void OnStart()
    {
        if (player == null || !IsWanted(player)) SceneObject.Destroy(SceneObject);
    }

    protected override void OnUpdate()
    {
        if (InputControls.Instance?.MoveJoystick is not { } stick || arrow == null) return;
        var direction = new Vector3(stick.Horizontal, 0f, stick.Vertical);
        if (direction == Vector3.Zero)
        {
            if (arrow.ActiveSelf) arrow.SetActive(false);
            return;
        }

        if (!arrow.ActiveSelf) arrow.SetActive(true);
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(direction));
    }
}
