using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Zozaz.GUI;

namespace Zozaz;

/// <summary>
/// What floats above a figure: its name in the local, teammate or opponent colour and, over the local figure, the
/// shooting bar. The figure view ticks it every frame; it registers the player with <see cref="TeamInfo"/> once and
/// follows the figure on the screen through its name plate's placement.
/// </summary>
public sealed class PlayerOverlay : Component
{
    /// <summary>The template every figure's overlay is made from.</summary>
    public const string Template = "Match/PlayerOverlay";

    private static PlayerOverlay? _localPlayer;

    public Label? displayName;
    public GUIWidgetNameplate? nameplate;
    public ShootingBar? shootingBar;
    public Color localPlayerNameColor = Color.White;
    public Color teammateNameColor = Color.White;
    public Color opponentNameColor = Color.White;

    /// <summary>How far above the figure's feet the plate floats, in metres.</summary>
    public float height = 2.6f;

    public bool setup;
    public Player? player;
    public GameContext? gameContext;

    /// <summary>The local player's overlay of the live match; none once it has gone.</summary>
    public static PlayerOverlay? localPlayer
    {
        get => _localPlayer is { IsAlive: true } ? _localPlayer : null;
        set => _localPlayer = value;
    }

    /// <summary>A new overlay for the figure under the scene's overlays; none when the scene has no overlays.</summary>
    public static PlayerOverlay? Create(Component owner)
    {
        var parent = PlayerOverlays.Instance;
        if (parent == null) return null;
        var made = owner.Engine.Resources.Instantiate(Template, parent.Transform);
        return made?.GetComponent<PlayerOverlay>();
    }

    public void Tick(Player figure, GameContext? context, float tackledTime, int chatMessage, float secondsSinceChatMessage, int trophyCount)
    {
        if (InputControls.Instance == null && context is not { IsSpectating: true }) return;
        if (!setup) Setup(figure, context);
        gameContext = context;
    }

    public void Setup(Player figure, GameContext? context)
    {
        player = figure;
        string name = figure.PlayerName;
        bool replay = context is { IsReplay: true };
        bool sameSide = figure.IsLocal || figure.IsTeammate;
        if (!replay && TeamInfo.Instance is { } teams) name = teams.Add(name, sameSide, Transform.Position.X, figure.ChampionCharacter);

        Color colour;
        if (figure.IsLocal)
        {
            if (!replay) localPlayer = this;
            SceneObject.Name = "PlayerOverlay_Local";
            colour = localPlayerNameColor;
            name = VxUtils.EncodeColorsFromString(name);
            Transform.SetAsLastSibling();
        }
        else if (figure.IsTeammate)
        {
            SceneObject.Name = "PlayerOverlay_Teammate";
            colour = teammateNameColor;
            name = VxUtils.EncodeColorsFromString(name);
            Transform.SetAsFirstSibling();
        }
        else
        {
            SceneObject.Name = "PlayerOverlay_Opponent";
            colour = opponentNameColor;
            name = VxUtils.RemoveColorsFromString(name);
            Transform.SetAsFirstSibling();
        }

        if (replay) SceneObject.Name = "Replay_" + SceneObject.Name;
        if (displayName != null)
        {
            displayName.Text = name;
            displayName.Color = colour;
        }

        setup = true;
    }

    public void ClearSetupFlag() => setup = false;

    public void ShootingBarShow(float distanceToGoal)
    {
        if (shootingBar == null) return;
        shootingBar.SceneObject.SetActive(true);
        shootingBar.Setup(distanceToGoal);
    }

    public float ShootingBarShot() => shootingBar?.Shot() ?? 0f;

    public void ShootingBarHide() => shootingBar?.SceneObject.SetActive(false);

    protected override void OnStart() => shootingBar?.SceneObject.SetActive(false);

    // After the camera has moved for the frame, so the plate sits on the figure the screen shows.
    protected override void OnLateUpdate()
    {
        if (nameplate == null || player is not { IsAlive: true } figure) return;
        nameplate.SetWorldPosition(figure.Transform.Position + new Vector3(0f, height, 0f));
    }
}
