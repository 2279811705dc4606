using System.Globalization;
using Quillon.Engine.Animation;
using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Match;
using Quillon.Game.Match.Results;
using Quillon.Game.Online;
using Quillon.Game.Progression;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// The view of one figure of the running match. It reads the figure, its seat and its participant record from the
/// predicted frame, dresses the champion in its side's look, turns the figure's state into animator parameters
/// every tick, plays the figure's sounds, fills the player's match statistics and keeps the few facts about the
/// local player that other views read. It never writes the simulation.
/// </summary>
public partial class Player : Component, IEntity, IMatchHistoryFigure
{
    /// <summary>Figure views initialised in the current match; reset when the match scene's controller wakes.</summary>
    public static ref int RegisteredPlayers => ref RegisteredPlayersRun.Value;
    private static readonly RunLocal<int> RegisteredPlayersRun = new();

    public static readonly string[] BotNames = Enumerable.Range(0, 12).Select(i => i == 0 ? "Bot" : "Bot " + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static ref Transform? LocalPlayerTransform => ref LocalPlayerTransformRun.Value;
    private static readonly RunLocal<Transform?> LocalPlayerTransformRun = new();

    public static ref int LocalPlayerTeamId => ref LocalPlayerTeamIdRun.Value;
    private static readonly RunLocal<int> LocalPlayerTeamIdRun = new();

    public static ref bool LocalPlayerCanSprayLogo => ref LocalPlayerCanSprayLogoRun.Value;
    private static readonly RunLocal<bool> LocalPlayerCanSprayLogoRun = new();

    /// <summary>The duel settings of the match, set by every initialisation; kept after the match for menu previews.</summary>
    public static ref GameplaySettingsDuel? GameplaySettings => ref GameplaySettingsRun.Value;
    private static readonly RunLocal<GameplaySettingsDuel?> GameplaySettingsRun = new();

    // The trophy counts of the match's players, read by the difficult-opponent bonus.
    public static ref int localPlayerTrophies => ref localPlayerTrophiesRun.Value;
    private static readonly RunLocal<int> localPlayerTrophiesRun = new();
    public static ref int teammate1Trophies => ref teammate1TrophiesRun.Value;
    private static readonly RunLocal<int> teammate1TrophiesRun = new();
    public static ref int teammate2Trophies => ref teammate2TrophiesRun.Value;
    private static readonly RunLocal<int> teammate2TrophiesRun = new();
    public static ref int opponent1Trophies => ref opponent1TrophiesRun.Value;
    private static readonly RunLocal<int> opponent1TrophiesRun = new();
    public static ref int opponent2Trophies => ref opponent2TrophiesRun.Value;
    private static readonly RunLocal<int> opponent2TrophiesRun = new();
    public static ref int opponent3Trophies => ref opponent3TrophiesRun.Value;
    private static readonly RunLocal<int> opponent3TrophiesRun = new();

    public static ref float playedCheerAtTime => ref playedCheerAtTimeRun.Value;
    private static readonly RunLocal<float> playedCheerAtTimeRun = new(float.NegativeInfinity);

    // Which view wrote each cache slot last (local, teammate 1 and 2, opponent 1 to 3), so that a view that reads
    // its seat again rewrites its own slot and no other.
    private static Player?[] CacheOwners => CacheOwnersRun.Value;
    private static readonly RunLocal<Player?[]> CacheOwnersRun = new(() => new Player?[6]);

    private const int SlotLocal = 0;
    private const int SlotTeammate1 = 1;
    private const int SlotTeammate2 = 2;
    private const int SlotOpponent1 = 3;
    private const int SlotOpponent2 = 4;
    private const int SlotOpponent3 = 5;

    private EntityView? _root;
    private GameContext? _context;
    private string _playerName = string.Empty;
    private int _trophyCount;
    private int _upgradeLevel;
    private int _skin;
    private List<string?> _jubilations = new();
    private List<string?> _logos = new();
    private ulong _backboneUserId;
    private byte _backboneTeamId;
    private bool _isLocal;
    private bool _isTeammate;
    private int _teamId;
    private bool _isPlayerAssigned;
    private int _cacheSlot = -1;

    /// <summary>The model's root: its height follows the figure's jump.</summary>
    public Transform? holder;

    public Animator? animator;

    public FigureCapsule? figureCapsule;

    public FigureModel? figureModel;

    public PlayerCameraTarget? playerCameraTarget;

    /// <summary>The ring under the local player's figure.</summary>
    public SceneObject? marker;

    public FigurePose? pose;

    /// <summary>The champion's looks by side.</summary>
    public Champion? champion;

    /// <summary>The shadow, at the top level of the scene once it starts, so it goes with the view by hand.</summary>
    public MyShadow? shadow;

    /// <summary>Set on the menus' previews: the same view shows a champion outside a match.</summary>
    public bool inUI;

    public Transform? BallPlaceholder { get; set; }

    public Animator? Animator => animator;

    public bool IsLocal => _isLocal;

    public bool IsTeammate => _isTeammate;

    public int TeamId => _teamId;

    public string PlayerName => _playerName;

    /// <summary>The seat's backend player id; empty for a bot.</summary>
    public string BackendId { get; private set; } = string.Empty;

    public int TrophyCount => _trophyCount;

    public int UpgradeLevel => _upgradeLevel;

    public int Skin => _skin;

    public IReadOnlyList<string?> Jubilations => _jubilations;

    public IReadOnlyList<string?> Logos => _logos;

    public int ChatTextColor { get; set; }

    public int ChatBubbleColor { get; set; }

    public int ChatBubbleShape { get; set; }

    public int ChatBubbleFont { get; set; }

    public string PlayFabId { get; set; } = string.Empty;

    public ulong BackboneUserId => _backboneUserId;

    public byte BackboneTeamId => _backboneTeamId;

    public ChampionInfo.Character ChampionCharacter { get; set; }

    public PlayerStats PlayerStats { get; set; } = new();

    public GameContext? GameContext => _context;

    public EntityView? Root => _root;

    public PlayerCameraTarget? PlayerCameraTarget => playerCameraTarget;

    /// <summary>The figure entity this view shows.</summary>
    public EntityRef Figure => _root?.EntityRef ?? EntityRef.None;

    /// <summary>Empties the trophy-count cache (a new match setup does).</summary>
    public static void ResetTrophyCountCache()
    {
        localPlayerTrophies = 0;
        teammate1Trophies = 0;
        teammate2Trophies = 0;
        opponent1Trophies = 0;
        opponent2Trophies = 0;
        opponent3Trophies = 0;
        Array.Clear(CacheOwners);
    }

    /// <summary>The name to show on a bot's seat: a player-like name, or "Bot n" where everybody knows the bots.</summary>
    public static string GetAiName(FrameView frame, EntityRef ghost)
    {
        ref readonly GhostFields seat = ref frame.Get<GhostFields>(ghost);
        string name = VxUtils.GetFakeUsername(seat.AINameIndex);
        var setup = GamePlaySetup.Instance;
        if (GameMatchmaking.IsFakePvp)
        {
            name = VxUtils.GetFakeUsername(ghost.Index + 6 * Stats.Instance.GetTotalGames());
        }
        else if (setup.PracticeGame || setup.GoToTutorial || setup.IsTournament || setup.IsCustomGame)
        {
            name = BotNames[Math.Min(seat.Index, BotNames.Length - 1)];
        }

        return name;
    }

    public void Initialize(GameContext context, EntityView root)
    {
        _root = root;
        _context = context;
        FrameView frame = context.PredictedFrame;
        ref readonly FigureFields figure = ref frame.Get<FigureFields>(root.EntityRef);
        FigureSettings settings = frame.FindAsset(figure.Settings)
            ?? throw new InvalidOperationException("Player.Initialize: the figure " + root.EntityRef + " names no known FigureSettings");
        EntityRef owner = figure.Owner;
        ref readonly GhostFields ghost = ref frame.Get<GhostFields>(owner);
        _isLocal = ghost.Player.IsValid && ghost.Player == context.LocalPlayer;
        if (_isLocal) LocalPlayerTransform = Transform;

        ReadGameplaySettings(frame);
        RuntimePlayer? record = context.GetPlayerConfig(owner);
        if (record != null)
        {
            _playerName = record.PlayerName ?? string.Empty;
            BackendId = record.PlayFabID ?? string.Empty;
            _trophyCount = record.TrophyCount;
            _upgradeLevel = record.UpgradeLevel;
            _skin = record.Skin;
            _jubilations = record.Jubilations ?? new List<string?>();
            _logos = record.Logos ?? new List<string?>();
            ChatTextColor = record.ChatTextColor;
            ChatBubbleColor = record.ChatBubbleColor;
            ChatBubbleShape = record.ChatBubbleShape;
            ChatBubbleFont = record.ChatBubbleFont;
            PlayFabId = record.PlayFabID ?? string.Empty;
            _backboneUserId = record.BackboneUserId;
            _backboneTeamId = record.BackboneTeamId;
        }

        _isPlayerAssigned = figure.Player.IsValid;
        if (ghost.IsAI) _playerName = GetAiName(frame, owner);

        context.Register?.Add(owner, root.EntityRef, this);
        context.Events.Subscribe(OnReplay);
        float size = ToFloat(settings.SizeMultiplier);
        Transform.LocalScale = new System.Numerics.Vector3(size, size, size);
        CheckForTeammates(owner);
        ChampionCharacter = (ChampionInfo.Character)settings.Champion;
        SetChampionVisual(ChampionCharacter, _skin, string.Empty, _isLocal, _isTeammate);
        PlayerStats = new PlayerStats();
        RegisteredPlayers++;
        MatchHistory.OnFigureViewInitialized(this, context.IsReplay, GameplaySettings?.Players ?? context.PredictedFrame.PlayerCount);
        if (_isLocal) CheckAccount(record);
    }

    public void Deinitialize()
    {
        if (_context != null)
        {
            _context.Register?.Remove(this);
            if (_context.Events.IsAlive) _context.Events.Unsubscribe(OnReplay);
        }

        DestroyOverlay();
        _context = null;
    }

    /// <summary>Shows or hides the view; a spray an instant replay's view made goes with it.</summary>
    public void SetActive(bool isActive)
    {
        SceneObject.SetActive(isActive);
        if (!isActive && sprayLogoCreatedInReplay && sprayLogo is { IsAlive: true } spray) SceneObject.Destroy(spray.SceneObject);
    }

    public void Restore()
    {
    }

    /// <summary>Reads the seat again after it changed hands (a late join, a resynchronisation).</summary>
    public void ReInitialize()
    {
        if (_context is not { HasRunner: true } context || _root == null || !_root.EntityRef.IsValid) return;
        FrameView frame = context.PredictedFrame;
        if (!frame.Exists(_root.EntityRef)) return;
        ref readonly FigureFields figure = ref frame.Get<FigureFields>(_root.EntityRef);
        FigureSettings? settings = frame.FindAsset(figure.Settings);
        if (settings == null) return;
        _isLocal = false;
        _isTeammate = false;
        EntityRef owner = figure.Owner;
        ref readonly GhostFields ghost = ref frame.Get<GhostFields>(owner);
        _isLocal = ghost.Player.IsValid && ghost.Player == context.LocalPlayer;
        if (_isLocal) LocalPlayerTransform = Transform;
        RuntimePlayer? record = context.GetPlayerConfig(owner);
        if (record != null)
        {
            _playerName = record.PlayerName ?? string.Empty;
            BackendId = record.PlayFabID ?? string.Empty;
            _backboneUserId = record.BackboneUserId;
            _backboneTeamId = record.BackboneTeamId;
        }

        _isPlayerAssigned = figure.Player.IsValid;
        if (ghost.IsAI) _playerName = GetAiName(frame, owner);
        context.Register?.Update(owner, _root.EntityRef, this);
        float size = ToFloat(settings.SizeMultiplier);
        Transform.LocalScale = new System.Numerics.Vector3(size, size, size);
        CheckForTeammates(owner);
        ChampionCharacter = (ChampionInfo.Character)settings.Champion;
        SetChampionVisual(ChampionCharacter, _skin, string.Empty, _isLocal, _isTeammate);
        ClearCompanionSetupFlags();
    }

    /// <summary>
    /// Finds the seat's team and whether it is the local player's, and enters the trophy count into the cache.
    /// A view keeps the slot it took: reading the seat again rewrites that slot only, and only while nobody has
    /// taken it over since, so a second reading never counts a player twice.
    /// </summary>
    public void CheckForTeammates(EntityRef ghost)
    {
        if (_context is not { HasRunner: true } context) return;
        GameplayFields gameplay = context.GetGameplay();
        _teamId = gameplay.FindTeamByPlayerGhost(ghost);
        int side;
        if (_isLocal)
        {
            LocalPlayerTeamId = _teamId;
            side = SlotLocal;
        }
        else
        {
            EntityRef local = context.PredictedFrame.GetGhost(context.LocalPlayer);
            int localTeam = local.IsValid ? gameplay.FindTeamByPlayerGhost(local) : 0;
            _isTeammate = localTeam == _teamId;
            side = _isTeammate ? SlotTeammate1 : SlotOpponent1;
        }

        // An instant replay's views show the figures the live views already entered.
        if (context.IsReplay) return;
        if (_cacheSlot < 0 || SideOf(_cacheSlot) != side)
        {
            if (_cacheSlot >= 0 && ReferenceEquals(CacheOwners[_cacheSlot], this)) WriteSlot(_cacheSlot, 0, null);
            _cacheSlot = side switch
            {
                SlotLocal => SlotLocal,
                SlotTeammate1 => teammate1Trophies != 0 ? SlotTeammate2 : SlotTeammate1,
                _ => opponent1Trophies == 0 ? SlotOpponent1 : opponent2Trophies == 0 ? SlotOpponent2 : SlotOpponent3,
            };
        }
        else if (!ReferenceEquals(CacheOwners[_cacheSlot], this))
        {
            return;
        }

        WriteSlot(_cacheSlot, _trophyCount, this);
    }

    /// <summary>Dresses the champion: the edition's body in the side's colour, and the animation set the rules call for.</summary>
    public void SetChampionVisual(ChampionInfo.Character champ, int skin, string jubilation, bool isLocal, bool isTeammate)
    {
        ChampionCharacter = champ;
        var (lookLocal, lookTeammate) = SideLook(isLocal, isTeammate);
        marker?.SetActive(isLocal && !inUI);
        var figureLook = FigureViewTemplate.Look;
        bool basketball = GameEdition.Of(Engine).IsBasketball;
        if (pose != null)
        {
            pose.dribbles = basketball;
            pose.lift = basketball ? figureCapsule?.Transform : figureModel?.Transform;
            pose.ballRest = basketball ? figureLook.BallPlaceholderBasketball : figureLook.BallPlaceholderSoccer;
            if (BallPlaceholder != null) BallPlaceholder.LocalPosition = pose.ballRest;
        }

        if (basketball)
        {
            figureModel?.SceneObject.SetActive(false);
            if (figureCapsule != null)
            {
                figureCapsule.SceneObject.SetActive(true);
                figureCapsule.Setup(lookLocal, lookTeammate, champ);
            }
        }
        else
        {
            if (figureCapsule != null)
            {
                SceneObject.Destroy(figureCapsule.SceneObject);
                figureCapsule = null;
            }

            if (figureModel != null)
            {
                figureModel.SceneObject.SetActive(true);
                var figures = FigureViewTemplate.Look;
                var sides = champion;
                var colour = lookLocal ? Champion.Of(sides?.LocalMat ?? figures.Sides.Local, champ, figures.Local)
                    : lookTeammate ? Champion.Of(sides?.TeammateMat ?? figures.Sides.Teammate, champ, figures.Teammate)
                    : Champion.Of(sides?.OpponentMat ?? figures.Sides.Opponent, champ, figures.Opponent);
                figureModel.Setup(champ, colour);
            }
        }

        if (animator != null) animator.Controller = FigureAnimation.ControllerFor(champ, GameplaySettings is { Quillon: true });
        if (!string.IsNullOrEmpty(jubilation) && animator != null) animator.SetBool(jubilation, true);
    }

    /// <summary>Switches the animator off (menu previews do, after a moment).</summary>
    public void DisableAnim()
    {
        if (animator != null) animator.Enabled = false;
    }

    /// <summary>An instant replay starts: a spray made within the replay's length hides while it runs.</summary>
    public void OnReplay(EventReplay e)
    {
        if (sprayLogo is not { IsAlive: true } spray || _context is not { HasRunner: true } context) return;
        FrameView frame = context.PredictedFrame;
        if (!frame.TryGetSingleton(out GameplayFields gameplay) || frame.FindAsset(gameplay.GameSettings) is not { } settings) return;
        float length = settings.Time.Replay;
        if (sprayLogoTime > (float)Time.Elapsed - length) spray.HideTemporarily(0.5f, length - 0.5f);
    }

    // The camera's follow point, the shadow and the Yoga line left the figure's hierarchy, so they go with the view by hand.
    protected override void OnDestroy()
    {
        if (playerCameraTarget is { IsAlive: true } target) SceneObject.Destroy(target.SceneObject);
        if (shadow is { IsAlive: true } own) SceneObject.Destroy(own.SceneObject);
        if (particleLineCreators[(int)ChampionInfo.Character.Yoga] is { IsAlive: true } line) SceneObject.Destroy(line.SceneObject);
        DestroyOverlay();
    }

    private static int SideOf(int slot) => slot switch
    {
        SlotLocal => SlotLocal,
        SlotTeammate1 or SlotTeammate2 => SlotTeammate1,
        _ => SlotOpponent1,
    };

    private static void WriteSlot(int slot, int trophies, Player? owner)
    {
        CacheOwners[slot] = owner;
        switch (slot)
        {
            case SlotLocal:
                localPlayerTrophies = trophies;
                break;
            case SlotTeammate1:
                teammate1Trophies = trophies;
                break;
            case SlotTeammate2:
                teammate2Trophies = trophies;
                break;
            case SlotOpponent1:
                opponent1Trophies = trophies;
                break;
            case SlotOpponent2:
                opponent2Trophies = trophies;
                break;
            default:
                opponent3Trophies = trophies;
                break;
        }
    }

    private static void ReadGameplaySettings(FrameView frame)
    {
        if (!frame.TryGetSingleton(out GameplayFields gameplay)) return;
        if (frame.Assets?.Find<GameplaySettings>(gameplay.Settings.Id) is GameplaySettingsDuel duel)
        {
            GameplaySettings = duel;
            if (GameAnnouncerManager.Instance is { } announcer) announcer.PlayToScore = duel.GoalLimit;
        }
    }

    // Which look to wear: the local one, the teammates' or the opponents'. The local figure may wear the
    // teammates' look in a match.
    private (bool Local, bool Teammate) SideLook(bool isLocal, bool isTeammate)
    {
        if (isLocal)
        {
            bool sameAsTeammate = GameHost.ActiveSceneName == Game.SceneName
                && (PlayerSettingsJSON.Instance.makeLocalPlayerLookSameAsTeammate || GameWatchReplaySetup.Instance.WatchReplay);
            return sameAsTeammate ? (false, true) : (true, false);
        }

        return (false, isTeammate || _isTeammate);
    }

    // A local record whose backend id is not this account's is a seat meant for someone else: a ranked match is
    // left for another one. Practice, the tutorial, replays, tournaments and custom games carry no stakes.
    private void CheckAccount(RuntimePlayer? record)
    {
        var setup = GamePlaySetup.Instance;
        if (record == null || (record.PlayFabID ?? string.Empty) == PlayerJSON.Instance.playFabResultId) return;
        if (GameWatchReplaySetup.Instance.WatchReplay || setup.GoToTutorial || setup.PracticeGame || setup.IsTournament) return;
        if (Darevev.Services.Team is { IsCustomGame: true }) return;
        GameLog.Warning("Player.Initialize(): the local seat's backend id is not this account's; the ranked match is left");
        VxUtils.Log("Wrong Team. Retrying to enter another match");
        Engine.Scenes.LoadScene(SceneLoader.TransitScene);
    }

    private static float ToFloat(FP value) => value.RawValue / 65536f;
}
