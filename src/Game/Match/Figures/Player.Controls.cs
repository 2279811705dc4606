using Quillon.Engine.Core;
using Quillon.Game.App.Records;
using Quillon.Game.Match.QuickChat;
using Quillon.Lockstep.Frames;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz;

// The figure view's part in the match play: the local figure drives the aimer, the controls' looks and the dot it
// lends the movement stick each tick; every figure keeps its overlay and its ring.
public partial class Player
{
    /// <summary>Seconds between two refreshes of the debug statistics over the figure.</summary>
    public const float secondsBetweenDebugUpdate = 0.1f;

    private PlayerOverlay? _overlay;
    private PlayerHighlight? _playerHighlight;
    private MovementIndicator? _movementIndicator;
    private MoveDirectionArrow? _moveDirectionArrow;
    private float secondsSinceDebugUpdate;

    public PlayerOverlay? Overlay => _overlay;

    public PlayerHighlight? Highlight => _playerHighlight;

    /// <summary>After the figure is read again: the overlay, the ring and the stick's dot set themselves up anew.</summary>
    public void ClearCompanionSetupFlags()
    {
        _overlay?.ClearSetupFlag();
        _playerHighlight?.ClearSetupFlag();
        _movementIndicator?.ClearSetupFlag();
    }

    private void TickControls(in FigureFields figure, FigureSettings settings, bool hasBall)
    {
        if (!_isLocal || _context is not { IsReplay: false }) return;
        bool canStartNewDash = figure.CanStartNewDashAfterInputDelay(settings) && figure.TackledTime <= Quillon.Lockstep.Numerics.FP.Zero && !IsJubilating(figure, settings);
        // The controls first: the aimer reads from them whether the figure holds the ball, and must see this tick's.
        if (InputControls.Instance is { } controls)
        {
            bool basketballRules = GameplaySettings is { Quillon: true };
            controls.SpecialButton?.Tick(this, basketballRules, hasBall);
            controls.ShootJoystick?.Tick(this, basketballRules, hasBall);
        }

        PlayerAimer.Instance?.Tick(this, canStartNewDash);
        if (InputControls.Instance == null) return;
        if (_movementIndicator is not { IsAlive: true }) _movementIndicator = AimVisualsBuilder.BuildMovementIndicator(this, MatchPlay.Look);
        _movementIndicator?.Tick(this);
        if (_moveDirectionArrow == null && MoveDirectionArrow.IsWanted(this)) _moveDirectionArrow = AimVisualsBuilder.BuildMoveArrow(this, MatchPlay.Look);
    }

    private void TickOverlay(in FigureFields figure)
    {
        if (inUI) return;
        if (_overlay is not { IsAlive: true }) _overlay = PlayerOverlay.Create(this);

        // An instant replay shows the figures' taunts and draw offers again, but not the team's phrases.
        int chat = figure.ChatMessage;
        if (_context is { IsReplay: true } && ChatMessageButtons.ChatMessageIsTeamMessage(chat)) chat = 0;
        _overlay?.Tick(this, _context, ToFloat(figure.TackledTime), chat, ToFloat(figure.SecondsSinceChatMessage), _trophyCount);
        if (PlayerSettingsJSON.Instance.showPlayerOverlayDebug)
        {
            secondsSinceDebugUpdate += Time.DeltaTime;
            if (secondsSinceDebugUpdate > secondsBetweenDebugUpdate)
            {
                secondsSinceDebugUpdate = 0f;
                _overlay?.UpdateDebugText(PlayerStats);
            }
        }

        _playerHighlight ??= AimVisualsBuilder.BuildHighlight(this, MatchPlay.Look);
        _playerHighlight.Tick(this);
        if (GameEdition.Of(Engine).IsBasketball)
        {
            bool aiming = _isLocal && InputControls.Instance?.SpecialButton is { GameInput_specialBeingAimed: true };
            _playerHighlight.SpecialWindingUp(aiming || figure.SpecialWindingUpNumFrames > 3);
        }
    }

    private void DestroyOverlay()
    {
        if (_overlay is { IsAlive: true } overlay) Quillon.Engine.Objects.SceneObject.Destroy(overlay.SceneObject);
        _overlay = null;
        if (_movementIndicator is { IsAlive: true } indicator) Quillon.Engine.Objects.SceneObject.Destroy(indicator.SceneObject);
        _movementIndicator = null;
    }
}
