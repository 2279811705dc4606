using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Settings;

/// <summary>Shots aimed along the move direction; while it is on the shoot control's start-position row is hidden.</summary>
public class ToggleAutoAimShootAtMoveDirection : SettingsToggle
{
    public SceneObject? lockedShootControlStartPosObject;

    public override void UpdateDisplay()
    {
        ShowCheck(Settings.autoAimShootAtMoveDirection);
        lockedShootControlStartPosObject?.SetActive(!Settings.autoAimShootAtMoveDirection);
    }

    protected override void Change() => Settings.autoAimShootAtMoveDirection = !Settings.autoAimShootAtMoveDirection;
}
