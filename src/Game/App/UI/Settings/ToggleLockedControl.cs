using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Settings;

/// <summary>
/// One of the locked-control switches, chosen by its two flags: the movement control's start position, the shoot
/// control's start position, or (neither) the locked movement control itself.
/// </summary>
public class ToggleLockedControl : SettingsToggle
{
    public SceneObject? lockedMovementControlObject;
    public bool lockedMovementControlStartPos;
    public bool lockedShootControlStartPos;

    private bool Value
    {
        get => lockedMovementControlStartPos ? Settings.lockedMovementControlStartPos
            : lockedShootControlStartPos ? Settings.lockedShootControlStartPos
            : Settings.lockedMovementControl;
        set
        {
            if (lockedMovementControlStartPos)
            {
                Settings.lockedMovementControlStartPos = value;
            }
            else if (lockedShootControlStartPos)
            {
                Settings.lockedShootControlStartPos = value;
            }
            else
            {
                Settings.lockedMovementControl = value;
            }
        }
    }

    public override void UpdateDisplay()
    {
        ShowCheck(Value);
        if (lockedMovementControlStartPos)
        {
            lockedMovementControlObject?.SetActive(!Value);
        }
    }

    protected override void Change() => Value = !Value;
}
