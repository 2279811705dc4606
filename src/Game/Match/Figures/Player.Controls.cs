using Quillon.Lockstep.Frames;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz;

// The figure view's part in the match play: the local figure drives the aimer and the controls' looks each tick,
// and every figure keeps its overlay.
public partial class Player
{
    private PlayerOverlay? _overlay;

    public PlayerOverlay? Overlay => _overlay;

    private void TickControls(in FigureFields figure, FigureSettings settings, bool hasBall)
    {
        if (!_isLocal || _context is not { IsReplay: false }) return;
        bool canStartNewDash = figure.CanStartNewDashAfterInputDelay(settings) && figure.TackledTime <= Quillon.Lockstep.Numerics.FP.Zero && !IsJubilating(figure, settings);
        PlayerAimer.Instance?.Tick(this, canStartNewDash);
        if (InputControls.Instance is not { } controls) return;
        bool basketballRules = GameplaySettings is { Quillon: true };
        controls.SpecialButton?.Tick(this, basketballRules, hasBall);
        controls.ShootJoystick?.Tick(this, basketballRules, hasBall);
    }

    private void TickOverlay(in FigureFields figure)
    {
        if (inUI) return;
        if (_overlay is not { IsAlive: true }) _overlay = PlayerOverlay.Create(this);
        _overlay?.Tick(this, _context, ToFloat(figure.TackledTime), figure.ChatMessage, ToFloat(figure.SecondsSinceChatMessage), _trophyCount);
    }

    private void DestroyOverlay()
    {
        if (_overlay is { IsAlive: true } overlay) Quillon.Engine.Objects.SceneObject.Destroy(overlay.SceneObject);
        _overlay = null;
    }
}
