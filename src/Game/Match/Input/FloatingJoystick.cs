using System.Numerics;
using Quillon.Engine.Animation;
using Quillon.Engine.Geometry;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;

namespace Zozaz;

/// <summary>
/// An on-screen stick: a base and a knob. A press anywhere in the stick's area puts the base there (unless it is
/// locked), a drag deflects the knob; W A S D and the arrows drive it too. The movement stick steers the figure; the
/// shoot stick aims passes and shots and, in basketball without the ball, turns into a plain button. Readings flip
/// with the camera when the field is seen from its other end.
/// </summary>
public sealed class FloatingJoystick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private static readonly Key KeyW = KeyNames.Parse("w");
    private static readonly Key KeyA = KeyNames.Parse("a");
    private static readonly Key KeyS = KeyNames.Parse("s");
    private static readonly Key KeyD = KeyNames.Parse("d");
    private static readonly Key KeyUp = KeyNames.Parse("up");
    private static readonly Key KeyDown = KeyNames.Parse("down");
    private static readonly Key KeyLeft = KeyNames.Parse("left");
    private static readonly Key KeyRight = KeyNames.Parse("right");

    public Vector2 inputVector = Vector2.Zero;
    public bool moveToUpperRightForTutorial;
    public RectTransform? background;
    public Image? backgroundImage;
    public RectTransform? handle;
    public RectTransform? movementIndicatorIcon;
    public SceneObject? handleBoxIconZorelPass;
    public SceneObject? handleBoxIconZorelSteal;

    /// <summary>Soccer's cue that the figure has the ball: the action control reads "Shoot" while it does.</summary>
    public SceneObject? handleBoxIconShoot;
    public Vector2 joystickCenter = Vector2.Zero;
    public Canvas? canvas;
    public bool asdwKeysEnabled;
    public Animator? thumbAnimation;
    public bool keyPressed;
    public bool moveWithThumb = true;
    public bool lockedStartPos;
    public Image? handleImage;
    public Image? handleBehindImage;
    public Color handlePressedColor = Color.White;
    public Color handleColor = Color.White;
    public float startPosX;
    public float startPosY;
    public bool isMoveJoystick;
    public bool isShootJoystick;
    public FloatingJoystick? shootJoystick;
    public bool usingKeyboard;
    public bool initializedKeyboardMove;
    public Player? player;

    public bool AsdwKeysEnabled
    {
        get => asdwKeysEnabled;
        set => asdwKeysEnabled = value;
    }

    public bool IsButton { get; private set; }

    public bool Pressed { get; private set; }

    public float Horizontal => Flipped ? -inputVector.X : inputVector.X;

    public float Vertical => Flipped ? -inputVector.Y : inputVector.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    public Vector2 DirectionQuantized => new(VxUtils.Quantize(Horizontal), VxUtils.Quantize(Vertical));

    /// <summary>
    /// Where the figure goes: the stick's reading, or, while the stick is hidden (the lesson takes it away while the
    /// coach talks), the keys alone, so a keyboard player never loses his figure.
    /// </summary>
    public Vector2 MoveQuantized
    {
        get
        {
            if (SceneObject.ActiveInHierarchy || !asdwKeysEnabled) return DirectionQuantized;
            Vector2 keys = HeldKeys();
            if (keys.LengthSquared() > 1f) keys = Vector2.Normalize(keys);
            if (Flipped) keys = -keys;
            return new Vector2(VxUtils.Quantize(keys.X), VxUtils.Quantize(keys.Y));
        }
    }

    private bool Flipped => CameraIsFlipped(Engine);

    private static PlayerSettingsJSON Settings => PlayerSettingsJSON.Instance;

    /// <summary>The match is seen from the other end when the main camera stands beyond the middle line.</summary>
    public static bool CameraIsFlipped(Quillon.Engine.GameEngine engine) => engine.Cameras.Main is { } camera && camera.Transform.Position.Z > 0f;

    public void Setup()
    {
        var settings = Settings;
        if (isShootJoystick && settings.autoAimShootAtMoveDirection)
        {
            ButtonLook(true);
        }
        else if (isMoveJoystick && (settings.autoAimShootAtMoveDirection || !settings.oldMoveIndicator))
        {
            movementIndicatorIcon?.Parent?.Owner.SetActive(false);
        }

        float size = settings.joystickSize < 1 ? 100 : settings.joystickSize;
        float corner = settings.joystickDistanceFromCorner < 1 ? 100 : settings.joystickDistanceFromCorner;
        if (background != null)
        {
            background.LocalScale = new Vector3(size / 100f, size / 100f, 1f);
            background.AnchoredPosition = background.AnchoredPosition * (size / 100f) * (corner / 100f);
            startPosX = background.AnchoredPosition.X;
            startPosY = background.AnchoredPosition.Y;
        }

        if (handleImage != null) handleColor = handleImage.Color;
        handleBehindImage?.SceneObject.SetActive(false);
        joystickCenter = BaseCentre;
        ShowUnpressed();

        if (settings.lockedMovementControl) moveWithThumb = false;
        if ((isMoveJoystick && settings.lockedMovementControlStartPos) || (isShootJoystick && (settings.lockedShootControlStartPos || settings.autoAimShootAtMoveDirection)))
        {
            lockedStartPos = true;
            moveWithThumb = false;
        }

        // A basketball practice begins with shots only; the HUD brings the pass control back after a few points.
        if (GameEdition.Of(Engine).IsBasketball && isShootJoystick && GamePlaySetup.Instance.PracticeGame) SceneObject.SetActive(false);
    }

    /// <summary>Per tick of the local figure, for the shoot stick: in basketball it is a button without the ball.</summary>
    public void Tick(Player localPlayer, bool specialShootsAtGoal, bool hasBall)
    {
        player = localPlayer;
        if (GameEdition.Of(Engine).IsBasketball) SetToButtonOrJoystick(hasBall);
        else if (isShootJoystick) ShowPossession(hasBall);
    }

    private void ShowPossession(bool hasBall)
    {
        if (handleBoxIconZorelPass == null || handleBoxIconShoot == null) return;
        if (handleBoxIconShoot.ActiveSelf != hasBall) handleBoxIconShoot.SetActive(hasBall);
        if (handleBoxIconZorelPass.ActiveSelf == hasBall) handleBoxIconZorelPass.SetActive(!hasBall);
    }

    public void SetToButtonOrJoystick(bool hasBall)
    {
        if (GameEdition.Of(Engine).IsBasketball && handleBoxIconZorelPass != null && handleBoxIconZorelSteal != null)
        {
            if (handleBoxIconZorelPass.ActiveSelf != hasBall) handleBoxIconZorelPass.SetActive(hasBall);
            if (handleBoxIconZorelSteal.ActiveSelf == hasBall) handleBoxIconZorelSteal.SetActive(!hasBall);
        }

        if (Settings.autoAimShootAtMoveDirection) return;
        if (!hasBall && !IsButton)
        {
            ButtonLook(true);
            IsButton = true;
            lockedStartPos = true;
            moveWithThumb = false;
        }
        else if (hasBall && IsButton)
        {
            inputVector = Vector2.Zero;
            ButtonLook(false);
            IsButton = false;
            lockedStartPos = false;
            moveWithThumb = true;
        }
    }

    public void OnPointerDown(PointerEvent pointer) => HandleOnPointerDown(pointer.Position);

    public void OnPointerUp(PointerEvent pointer) => Release();

    public void OnBeginDrag(PointerEvent pointer) => HandleOnDrag(pointer.Position);

    public void OnDrag(PointerEvent pointer) => HandleOnDrag(pointer.Position);

    public void OnEndDrag(PointerEvent pointer)
    {
    }

    public void HandleOnPointerDown(Vector2 position)
    {
        background?.Owner.SetActive(true);
        if (lockedStartPos)
        {
            HandleOnDrag(position);
        }
        else
        {
            if (background != null) background.Position = new Vector3(position, 0f);
            if (handle != null) handle.AnchoredPosition = Vector2.Zero;
            if (movementIndicatorIcon != null) movementIndicatorIcon.AnchoredPosition = Vector2.Zero;
            joystickCenter = position;
        }

        ShowPressed();
    }

    public void HandleOnDrag(Vector2 position)
    {
        if (moveToUpperRightForTutorial) return;
        if (isShootJoystick && (Settings.autoAimShootAtMoveDirection || IsButton)) return;
        float radius = Radius;
        Vector2 offset = position - joystickCenter;
        float length = offset.Length();
        Vector2 along = length > 0.00001f ? offset / length : Vector2.Zero;
        if (length > radius)
        {
            inputVector = along;
            if (moveWithThumb && !usingKeyboard && background != null)
            {
                Vector2 centre = position - along * radius;
                background.Position = new Vector3(centre, 0f);
                joystickCenter = centre;
            }
        }
        else
        {
            inputVector = radius > 0f ? offset / radius : Vector2.Zero;
        }

        if (handle != null) handle.Position = new Vector3(length > radius ? joystickCenter + along * radius : joystickCenter + offset, 0f);
        UpdateMoveIndicatorIcon(offset, 60f);
        if (isMoveJoystick && shootJoystick != null && (Settings.autoAimShootAtMoveDirection || shootJoystick.IsButton))
        {
            shootJoystick.inputVector = inputVector;
        }

        if (thumbAnimation != null && thumbAnimation.SceneObject.ActiveSelf && !thumbAnimation.GetBool("TutorialTapThumb"))
        {
            thumbAnimation.SceneObject.SetActive(false);
        }
    }

    /// <summary>The finger lifted, or the stick switched off: back to rest at its start place.</summary>
    public void Release()
    {
        inputVector = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = Vector2.Zero;
        if (background != null) background.AnchoredPosition = new Vector2(startPosX, startPosY);
        joystickCenter = BaseCentre;
        ShowUnpressed();
    }

    public void CheckKeyBoardInputs()
    {
        if (!asdwKeysEnabled || background == null) return;
        var keys = Engine.Input;
        // A key pushes to the rim of the stick as the screen shows it, so a key is a full push at any window size
        // and stick size; half the unscaled base fell short of the rim wherever the stick is drawn larger.
        Vector2 held = HeldKeys();
        Vector2 target = joystickCenter + held * Radius;
        if (held == Vector2.Zero && !AnyMoveKeyHeld())
        {
            if (!keyPressed) return;
            keyPressed = false;
            usingKeyboard = false;
            inputVector = Vector2.Zero;
            if (handle != null) handle.AnchoredPosition = Vector2.Zero;
            background.AnchoredPosition = new Vector2(startPosX, startPosY);
            joystickCenter = BaseCentre;
            ShowUnpressed();
            return;
        }

        if (!initializedKeyboardMove)
        {
            initializedKeyboardMove = true;
            HandleOnPointerDown(BaseCentre);
        }

        usingKeyboard = true;
        HandleOnDrag(target);
        ShowPressed();
        keyPressed = true;
    }

    // One unit a key, up and right positive; opposite keys cancel.
    private Vector2 HeldKeys()
    {
        var keys = Engine.Input;
        Vector2 held = Vector2.Zero;
        if (keys.IsKeyHeld(KeyW) || keys.IsKeyHeld(KeyUp)) held.Y += 1f;
        if (keys.IsKeyHeld(KeyS) || keys.IsKeyHeld(KeyDown)) held.Y -= 1f;
        if (keys.IsKeyHeld(KeyD) || keys.IsKeyHeld(KeyRight)) held.X += 1f;
        if (keys.IsKeyHeld(KeyA) || keys.IsKeyHeld(KeyLeft)) held.X -= 1f;
        return held;
    }

    private bool AnyMoveKeyHeld()
    {
        var keys = Engine.Input;
        return keys.IsKeyHeld(KeyW) || keys.IsKeyHeld(KeyUp) || keys.IsKeyHeld(KeyS) || keys.IsKeyHeld(KeyDown)
            || keys.IsKeyHeld(KeyD) || keys.IsKeyHeld(KeyRight) || keys.IsKeyHeld(KeyA) || keys.IsKeyHeld(KeyLeft);
    }

    public void ShowPressed()
    {
        if (handleImage != null) handleImage.Color = handlePressedColor;
        handleBehindImage?.SceneObject.SetActive(true);
        movementIndicatorIcon?.Owner.SetActive(true);
        Pressed = true;
    }

    public void ShowUnpressed()
    {
        if (handleImage != null) handleImage.Color = handleColor;
        handleBehindImage?.SceneObject.SetActive(false);
        movementIndicatorIcon?.Owner.SetActive(false);
        Pressed = false;
    }

    public void UpdateMoveIndicatorIcon(Vector2 offset, float radius)
    {
        if (movementIndicatorIcon == null) return;
        movementIndicatorIcon.AnchoredPosition = offset.Length() > radius ? Vector2.Normalize(offset) * radius : offset;
    }

    public void MoveToUpperRightForTutorial()
    {
        moveToUpperRightForTutorial = true;
        inputVector = new Vector2(0.92f, 0.41f);
    }

    public void StopMoveToUpperRightForTutorial()
    {
        moveToUpperRightForTutorial = false;
        SceneObject.SetActive(false);
    }

    public void SetInputVector(Vector2 value) => inputVector = value;

    protected override void OnStart() => Setup();

    protected override void OnUpdate() => CheckKeyBoardInputs();

    protected override void OnDisable()
    {
        if (background != null) Release();
    }

    private float Radius => background == null ? 0f : background.Size.X * 0.5f * background.LocalScale.X * (canvas?.ScaleFactor ?? 1f);

    private Vector2 BaseCentre => background == null ? Vector2.Zero : new Vector2(background.Position.X, background.Position.Y);

    // The button look: a larger knob and no base ring.
    private void ButtonLook(bool button)
    {
        if (handleImage != null) handleImage.Transform.LocalScale = button ? new Vector3(1.5f, 1.5f, 1f) : Vector3.One;
        if (backgroundImage != null) backgroundImage.Enabled = !button;
    }
}
