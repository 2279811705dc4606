using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>
/// The match play's authored values (data/match/scene/play.json): the key standing in for the special button, the
/// sticks' knob colours, the shooting bar's timing, the aimer's paths, the names over the figures and the clock's
/// colours. The controls', HUD's and results' places and sizes are layouts under data/ui.
/// </summary>
public sealed class MatchPlayLook
{
    public const string File = "play.json";

    /// <summary>The engine's name of the key that presses the special button ("e").</summary>
    public string SpecialKey { get; set; } = "e";

    /// <summary>How long the line of desktop keys stays at the start of a match, in seconds.</summary>
    public float HintSeconds { get; set; } = 20f;

    public Color KnobColor { get; set; } = Color.White;

    public Color KnobPressedColor { get; set; } = Color.Yellow;

    public Color SpecialColor { get; set; } = Color.Yellow;

    public Color SpecialPressedColor { get; set; } = Color.White;

    /// <summary>Anchored x left of which a stop of the bar is a pump fake.</summary>
    public int EndOfPumpFake { get; set; } = -22;

    /// <summary>Seconds a stopped bar stays in sight.</summary>
    public float SecondsAliveAfterShot { get; set; } = 0.5f;

    /// <summary>Seconds "Fake!" stays over the figure after a pump fake.</summary>
    public float FakeSeconds { get; set; } = 0.8f;

    /// <summary>The shooting bar's speeds and zone widths as first made for touch screens.</summary>
    public ShootingBarTiming ShootingBar { get; set; } = new();

    /// <summary>
    /// The desktop profile every keyboard and mouse player of this program shares, so matches stay even; none leaves
    /// the bar as <see cref="ShootingBar"/> has it.
    /// </summary>
    public ShootingBarTiming? DesktopShootingBar { get; set; }

    /// <summary>The bar this program runs.</summary>
    public ShootingBarTiming ShootingBarInUse => DesktopShootingBar ?? ShootingBar;

    public Color AimColor { get; set; } = Color.White;

    public Color LobColor { get; set; } = Color.White;

    public Color DashColor { get; set; } = Color.White;

    /// <summary>The dash reach while no new dash can start.</summary>
    public Color DashBlockedColor { get; set; } = Color.Red;

    /// <summary>Width of the aimer's bands on the floor, in metres.</summary>
    public float AimWidth { get; set; } = 0.3f;

    /// <summary>Across the target at a path's far end, in metres.</summary>
    public float AimEndSize { get; set; } = 0.6f;

    /// <summary>Length of the paths before each champion's own extra length (a path is 10 units long at scale 1).</summary>
    public float AimBaseScale { get; set; } = 0.05f;

    /// <summary>The rings under the figures by side, and the glow while the basketball special winds up.</summary>
    public Color HighlightLocal { get; set; } = Color.Yellow;

    public Color HighlightTeammate { get; set; } = Color.Blue;

    public Color HighlightOpponent { get; set; } = Color.Red;

    public Color HighlightSpecial { get; set; } = Color.Yellow;

    /// <summary>Across a ring under a figure, in metres.</summary>
    public float HighlightDiameter { get; set; } = 1.3f;

    /// <summary>The local figure's movement arrow on the floor and the dot on the movement stick.</summary>
    public Color MoveArrowColor { get; set; } = Color.White;

    /// <summary>Length of the movement arrow, in metres.</summary>
    public float MoveArrowSize { get; set; } = 0.7f;

    /// <summary>How far ahead of the feet the movement arrow's middle lies, clear of the figure's body, in metres.</summary>
    public float MoveArrowDistance { get; set; } = 1.6f;

    /// <summary>Across the dot on the movement stick, in reference units.</summary>
    public float MoveIndicatorSize { get; set; } = 90f;

    public Color LocalName { get; set; } = Color.Yellow;

    public Color TeammateName { get; set; } = Color.White;

    public Color OpponentName { get; set; } = Color.White;

    /// <summary>How far above a figure's feet its name floats, in metres.</summary>
    public float NameHeight { get; set; } = 2.6f;

    public Color ClockWinning { get; set; } = Color.Green;

    public Color ClockLosing { get; set; } = Color.Red;

    public Color ClockTie { get; set; } = Color.White;

    public Color ClockTieBackground { get; set; } = Color.Black;

    /// <summary>The large countdown's size while the score is level in regular time.</summary>
    public int CountdownShrunkFontSize { get; set; } = 120;

    public Color VictoryColor { get; set; } = Color.Yellow;

    public Color DefeatColor { get; set; } = Color.Red;
}
