using System.Numerics;
using Quillon.Engine.Input;
using Quillon.Engine.Testing;
using Zozaz;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// A scripted player at the keyboard and mouse: without the ball it runs at it with W, A, S and D (now and then by
/// dragging the movement stick with the mouse instead); with it, it runs at the goal its team attacks and, near enough,
/// shoots: under basketball rules by holding the special key and letting go when the shooting bar's arrow is on its
/// good zone, else with space. Held long with the ball far from the goal, it passes with space while the action
/// control shows. It looks at the field and the bar as a person looks at the screen, and only presses keys and moves
/// the pointer, one engine frame at a time.
/// </summary>
public sealed class KeyboardMousePlayer
{
    private static readonly Key[] Steering = [Key.W, Key.A, Key.S, Key.D];
    private readonly EngineDriver _driver;
    private readonly HashSet<Key> _held = new();
    private readonly Key _special;
    private int _frame;
    private int _specialFrames;
    private int _withBallFrames;
    private bool _spaceDown;

    private int _sawGreenFrame;
    private bool _shotThisPossession;

    /// <summary>
    /// A player who shoots on the frame the arrow reaches the middle of the good zone, or, with <paramref name="reactionFrames"/>,
    /// one who lets go that many frames after seeing the arrow enter the zone, as a person reacts to what he sees.
    /// </summary>
    public KeyboardMousePlayer(EngineDriver driver, Key special, int reactionFrames = 0)
    {
        _driver = driver;
        _special = special;
        ReactionFrames = reactionFrames;
    }

    public int ReactionFrames { get; }

    public int SpecialPresses { get; private set; }

    public int SpacePresses { get; private set; }

    public int Drags { get; private set; }

    /// <summary>Frames it held the ball, and how near the goal it came with it: what a failed run needs to be read.</summary>
    public int FramesWithBall { get; private set; }

    public float NearestToGoal { get; private set; } = float.MaxValue;

    /// <summary>Times the figure came to hold the ball.</summary>
    public int Possessions { get; private set; }

    /// <summary>Shots let go with the ball in hand: the special key released past the pump-fake mark, or space near the goal.</summary>
    public int ShotsReleased { get; private set; }

    /// <summary>Of <see cref="ShotsReleased"/>, the basketball ones let go with the arrow on the good zone.</summary>
    public int GreenReleases { get; private set; }

    /// <summary>The frame of the last shot let go (0 before any), and whether it was green.</summary>
    public int LastShotFrame { get; private set; }

    public bool LastShotGreen { get; private set; }

    public int Frame => _frame;

    public override string ToString() => $"special {SpecialPresses}, space {SpacePresses}, drags {Drags}, frames with the ball {FramesWithBall}, nearest to the goal {NearestToGoal:0.0}";

    /// <summary>One frame of play of <paramref name="seconds"/>; nothing but the frame while there is no local figure or controls.</summary>
    public void Step(double seconds)
    {
        _frame++;
        var controls = InputControls.Instance;
        var register = _driver.Engine.FindObjectOfType<Zozaz.Game>()?.Context?.Register;
        if (controls?.SpecialButton is not { } special || register?.Player is not { } me || register.Orb is not { } ball)
        {
            _driver.StepFrame(seconds);
            return;
        }

        if (_spaceDown)
        {
            _driver.ReleaseKey(Key.Space);
            _spaceDown = false;
        }

        bool hasBall = special.PlayerHasBall;
        if (hasBall && _withBallFrames == 0)
        {
            Possessions++;
            _shotThisPossession = false;
        }

        _withBallFrames = hasBall ? _withBallFrames + 1 : 0;
        var goal = me.TeamId >= 0 && me.TeamId < special.goals.Count ? special.goals[me.TeamId].Transform.Position : Vector3.Zero;
        var target = hasBall ? goal : ball.Transform.Position;
        var to = new Vector2(target.X - me.Transform.Position.X, target.Z - me.Transform.Position.Z);
        if (hasBall)
        {
            FramesWithBall++;
            NearestToGoal = Math.Min(NearestToGoal, to.Length());
        }

        if (FloatingJoystick.CameraIsFlipped(_driver.Engine)) to = -to;

        if (_specialFrames > 0)
        {
            // The shooting bar runs while the key is down; letting go with the arrow in the good zone shoots true.
            _specialFrames++;
            bool letGo;
            if (ReactionFrames == 0)
            {
                letGo = ArrowOnTarget(0.25f);
            }
            else
            {
                if (_sawGreenFrame == 0 && ArrowOnTarget(0.5f)) _sawGreenFrame = _frame;
                letGo = _sawGreenFrame > 0 && _frame - _sawGreenFrame >= ReactionFrames;
            }

            if (letGo || _specialFrames > 60 || !hasBall)
            {
                if (hasBall && PlayerOverlay.localPlayer?.shootingBar is { } bar && !bar.WindingUp()) Released(ArrowOnTarget(0.5f));
                _sawGreenFrame = 0;
                _driver.ReleaseKey(_special);
                _specialFrames = 0;
            }
        }
        else if (hasBall && to.Length() < (Quillon.Game.App.Startup.LoadApp.IS_BBALL ? 5f : 14f))
        {
            Shoot();
        }
        else if (hasBall && _withBallFrames > 40)
        {
            Pass(controls);
            _withBallFrames = 0;
        }
        else if (!hasBall && _frame % 97 == 0 && controls.MoveJoystick is { SceneObject.ActiveInHierarchy: true } stick)
        {
            DragStick(stick, to);
            return;
        }

        Steer(to);
        _driver.StepFrame(seconds);
    }

    /// <summary>Lets go of every key it holds.</summary>
    public void LetGo()
    {
        foreach (var key in _held) _driver.ReleaseKey(key);
        _held.Clear();
        if (_specialFrames > 0) _driver.ReleaseKey(_special);
        if (_spaceDown) _driver.ReleaseKey(Key.Space);
        _specialFrames = 0;
        _spaceDown = false;
    }

    private void Shoot()
    {
        if (Quillon.Game.App.Startup.LoadApp.IS_BBALL)
        {
            _driver.HoldKey(_special);
            _specialFrames = 1;
            SpecialPresses++;
            return;
        }

        PressSpace();
        if (!_shotThisPossession) Released(false);
        _shotThisPossession = true;
    }

    private void Released(bool green)
    {
        ShotsReleased++;
        if (green) GreenReleases++;
        LastShotFrame = _frame;
        LastShotGreen = green;
    }

    // Within this share of the good zone's width either side of its middle: a half is anywhere on the zone.
    private static bool ArrowOnTarget(float share)
    {
        if (PlayerOverlay.localPlayer?.shootingBar is not { arrow: { } arrow, target: { } target } bar || !bar.SceneObject.ActiveInHierarchy) return false;
        return !bar.WindingUp() && Math.Abs(arrow.Position.X - target.Position.X) < target.Size.X * share;
    }

    private void Pass(InputControls controls)
    {
        if (controls.ShootButton is { SceneObject.ActiveInHierarchy: true })
        {
            PressSpace();
        }
    }

    // Space down for one frame: the action control acts on its release, the held key being the finger on it.
    private void PressSpace()
    {
        _driver.HoldKey(Key.Space);
        _spaceDown = true;
        SpacePresses++;
    }

    private void Steer(Vector2 to)
    {
        float length = to.Length();
        var wanted = new HashSet<Key>();
        if (length > 0.5f)
        {
            if (to.Y > length * 0.38f) wanted.Add(Key.W);
            if (to.Y < -length * 0.38f) wanted.Add(Key.S);
            if (to.X > length * 0.38f) wanted.Add(Key.D);
            if (to.X < -length * 0.38f) wanted.Add(Key.A);
        }

        foreach (var key in Steering)
        {
            if (wanted.Contains(key) && _held.Add(key)) _driver.HoldKey(key);
            else if (!wanted.Contains(key) && _held.Remove(key)) _driver.ReleaseKey(key);
        }
    }

    // The mouse as a finger on the movement stick: down on its base, a few frames dragged toward the target, up.
    private void DragStick(FloatingJoystick stick, Vector2 to)
    {
        LetGo();
        _driver.Engine.Widgets.RebuildLayouts();
        var centre = stick.SceneObject.RectTransform!.WorldRect.Center;
        var direction = to.LengthSquared() > 0 ? Vector2.Normalize(to) : Vector2.UnitX;
        // Screen y runs down while the stick's vertical runs up the screen.
        var end = centre + new Vector2(direction.X, -direction.Y) * 140f;
        _driver.Drag(centre, end, steps: 8);
        Drags++;
    }
}
