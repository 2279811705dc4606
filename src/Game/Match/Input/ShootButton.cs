using System.Numerics;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;

namespace Zozaz;

/// <summary>
/// The action control: a release passes or shoots along the aim the aimer shows (with auto-aim, or while the shoot
/// stick is a button, the press does at once). The shot is only stored; the input sampling sends it on
/// <see cref="holdShootForThisManyFrames"/> polls in a row. Space held shoots every frame.
/// </summary>
public sealed class ShootButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private static readonly Key ShootKey = KeyNames.Parse("space");

    public FloatingJoystick? shootJoystick;
    public SpecialButton? specialButton;
    public PlayerAimer? playerAimer;
    public bool autoAimed;
    public int holdShootForThisManyFrames = 9;
    private bool gameInput_shootInDirectionAvailable;
    private int holdShootFrames;
    private Vector2 gameInput_shootInDirection;

    public PlayerAimer? PlayerAimer
    {
        get => playerAimer;
        set => playerAimer = value;
    }

    public bool GameInput_shootInDirectionAvailable => gameInput_shootInDirectionAvailable;

    public int HoldShootFrames => holdShootFrames;

    private bool PressShoots => PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection || shootJoystick is { IsButton: true };

    /// <summary>The stored shot direction (x and z of the aim); each call counts one poll.</summary>
    public Vector2 ConsumeGameInput_ShootInDirection()
    {
        holdShootFrames++;
        if (holdShootFrames >= holdShootForThisManyFrames)
        {
            gameInput_shootInDirectionAvailable = false;
            holdShootFrames = 0;
        }

        return gameInput_shootInDirection;
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        if (PressShoots)
        {
            HandleOnPointerUp();
        }
        else if (!GameEdition.Of(Engine).IsBasketball && specialButton is { } special && special.PlayerHasBall)
        {
            special.ShowShootingBar();
        }
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        if (!PressShoots) HandleOnPointerUp();
    }

    /// <summary>The release: along the aimer's current aim, unless the player took the aim back.</summary>
    public void HandleOnPointerUp()
    {
        if (autoAimed || playerAimer == null) return;
        if (!playerAimer.IsAlive || !playerAimer.SceneObject.ActiveInHierarchy) Log.Warning("ShootButton.playerAimer IS NOT ACTIVE!!!!!!!!!");
        if (!playerAimer.CurrentAimCancelled)
        {
            Vector3 aim = playerAimer.GetCurrentAim();
            if (aim != Vector3.Zero || Player.GameplaySettings is not { Quillon: true })
            {
                Shoot(aim);
            }
            else if (!GameEdition.Of(Engine).IsBasketball)
            {
                specialButton?.Execute(false);
            }
        }

        playerAimer.ClearAim();
    }

    public void Shoot(Vector3 aim)
    {
        if (Tutorial.Running is { } tutorial && !tutorial.Event_UserReleasedShotControl(aim)) return;
        holdShootFrames = 0;
        gameInput_shootInDirection = new Vector2(aim.X, aim.Z);
        gameInput_shootInDirectionAvailable = true;
        MatchSounds.Play(static s => s.noAmmo_quick, 0.1f);
    }

    public void BotShoot() => HandleOnPointerUp();

    public void ShootAutoAimed()
    {
    }

    public void PassAutoAimed()
    {
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.IsKeyHeld(ShootKey)) HandleOnPointerUp();
    }
}
