using Quillon.Engine.Objects;
using Quillon.Game.Match.QuickChat;
using Quillon.Game.App.Records;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// The holder of the in-match controls, through which the input sampling and the figure view find them. A watched
/// stored replay has no controls: the holder takes itself away, and every reader treats that as no controls.
/// </summary>
public sealed class InputControls : Component
{
    private static ref InputControls? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<InputControls?> _instanceRun = new();

    public FloatingJoystick? moveJoystick;
    public FloatingJoystick? shootJoystick;
    public ShootButton? shootButton;
    public SpecialButton? specialButton;
    public ChatMessageButtons? chatMessageButtons;

    /// <summary>The live controls; none when they never were made or have gone with their scene.</summary>
    public static InputControls? Instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        set => _instance = value;
    }

    public FloatingJoystick? MoveJoystick => moveJoystick;

    public FloatingJoystick? ShootJoystick => shootJoystick;

    public ShootButton? ShootButton => shootButton;

    public SpecialButton? SpecialButton => specialButton;

    public ChatMessageButtons? ChatMessageButtons => chatMessageButtons;

    protected override void OnEnable() => Instance = this;

    protected override void OnStart()
    {
        if (GameWatchReplaySetup.Instance.WatchReplay) SceneObject.Destroy(SceneObject);
    }
}
