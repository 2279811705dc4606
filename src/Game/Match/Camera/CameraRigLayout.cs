namespace Zozaz;

/// <summary>
/// Where the match camera's virtual cameras and confiners stand for one field layout, seen by a local player on
/// team 0 (the camera mirrors itself for team 1). Game cameras follow their target; goal cameras stand still;
/// replay cameras follow the ball from high over the side of the field, turned towards the goal scored in (the
/// "Opposite" ones from the other side, for a player on team 1), so a replay frames the play as a broadcast does.
/// </summary>
public sealed class CameraRigLayout
{
    public CameraPlacement Menu { get; set; } = new();

    public CameraPlacement GameDefault { get; set; } = new();

    public CameraPlacement GameDefaultiPad { get; set; } = new();

    public CameraPlacement GameThirdPerson { get; set; } = new();

    public CameraPlacement GameThirdPersoniPad { get; set; } = new();

    public CameraPlacement GoalDefault1 { get; set; } = new();

    public CameraPlacement GoalDefault2 { get; set; } = new();

    public CameraPlacement GoalDefault1iPad { get; set; } = new();

    public CameraPlacement GoalDefault2iPad { get; set; } = new();

    public CameraPlacement GoalThirdPerson1 { get; set; } = new();

    public CameraPlacement GoalThirdPerson2 { get; set; } = new();

    public CameraPlacement ReplayGoal1 { get; set; } = new();

    public CameraPlacement ReplayGoal2 { get; set; } = new();

    public CameraPlacement ReplayGoal1Opposite { get; set; } = new();

    public CameraPlacement ReplayGoal2Opposite { get; set; } = new();

    public ConfinerPlacement ConfinerDefault { get; set; } = new();

    public ConfinerPlacement ConfinerDefaultiPad { get; set; } = new();

    public ConfinerPlacement ConfinerThirdPerson { get; set; } = new();

    public ConfinerPlacement ConfinerThirdPersoniPad { get; set; } = new();
}
