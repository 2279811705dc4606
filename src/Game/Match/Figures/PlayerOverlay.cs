using System.Globalization;
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Match;
using Quillon.Game.Match.QuickChat;
using Quillon.Game.Online;
using Quillon.Game.Online.Friends;
using Quillon.Game.Online.QuickChat;
using Zozaz.GUI;
using Quillon.Engine;

namespace Zozaz;

/// <summary>
/// What floats over a figure's head: its name in the local, teammate or opponent colour, the quick-chat bubble in
/// the speaker's style, the seconds left while tackled, the trophy count at the start, an arrow over the local
/// player and the local player's shooting bar. The figure view ticks it every frame; the quick-chat panel and the
/// special button reach the local player's overlay directly.
/// </summary>
public sealed class PlayerOverlay : Component
{
    /// <summary>The template every figure's overlay is made from.</summary>
    public const string Template = "Match/PlayerOverlay";

    /// <summary>Where the arrow sits while no trophy count shows under it.</summary>
    public static readonly Vector3 ArrowWithoutTrophies = new(0f, 86f, 0f);

    /// <summary>A figure's status that means it is still in the match.</summary>
    public const int StatusInMatch = 3;

    private static ref PlayerOverlay? _localPlayer => ref _localPlayerRun.Value;
    private static readonly RunLocal<PlayerOverlay?> _localPlayerRun = new();

    public Label? displayName;
    public Label? displayNameLarge;
    public Label? tackledTimer;
    public Label? tackledTimerLarge;
    public float tackledTimerOrigPosY;
    public float tackledTimerAboveMsgPosY;
    public Label? debugText;
    public SceneObject? chatMessage;
    public Image? chatMessageBubble;
    public Label? chatMessageText;
    public ChatOptions? chatOptions;
    public int currentChatMessageNum = -1;
    public RectTransform? visual;
    public SceneObject? chatMessagePreview;
    public Image? chatMessagePreviewBubble;
    public Label? chatMessagePreviewText;
    public float secondsSinceChatMessagePreview;
    public Color localPlayerNameColor = Color.White;
    public Color teammateNameColor = Color.White;
    public Color opponentNameColor = Color.White;
    public SceneObject? arrowIconHolder;
    public TrophyCountOverlay? trophyCountOverlay;
    public int trophyCount = -1;
    public float trophyCountOverlaySec = 8f;
    public bool setup;
    public float enemyFontSize = 1f;
    public float localFontSize = 1.1f;
    public float secondsAlive;
    public float arrowIconSecondsNewGame = 11f;
    public float arrowIconSecondsNewPlay = 5f;
    public Player? player;
    public float chatMessageSeconds = 2f;
    public bool showMessagePreview;
    public bool isBot;
    public GameContext? gameContext;
    public ShootingBar? shootingBar;

    /// <summary>"Fake!" for a moment after a pump fake.</summary>
    public FakeNotice? fakeNotice;
    public float roundedTackledTime;

    /// <summary>Places the overlay on the screen over its figure's head.</summary>
    public GUIWidgetNameplate? nameplate;

    /// <summary>How far above the figure's feet the head's overlay floats, in metres.</summary>
    public float height = 2.4f;

    /// <summary>The bubble's text size before a chat font's scale.</summary>
    public float bubbleFontSize = 30f;

    private bool _subscribed;
    private bool _switchedOff;
    private bool _figureShown = true;
    private float _nameFontSize;
    private float _timerFontSize;

    /// <summary>The local player's overlay of the live match; none once it has gone.</summary>
    public static PlayerOverlay? localPlayer
    {
        get => _localPlayer is { IsAlive: true } ? _localPlayer : null;
        set => _localPlayer = value;
    }

    /// <summary>The bubble's look for a taunt and a draw offer: red, the seventh shape, the first font, white text.</summary>
    public static readonly Color TauntBubbleColor = new(1f, 0f, 0f, 1f);

    public const int TauntBubbleShape = 6;

    private ChatOptions Options => chatOptions ??= ChatOptions.Shared;

    /// <summary>A new overlay for the figure under the scene's overlays; none when the scene has no overlays.</summary>
    public static PlayerOverlay? Create(Component owner)
    {
        var parent = PlayerOverlays.Instance;
        if (parent == null) return null;
        var made = owner.Engine.Resources.Instantiate(Template, parent.Transform);
        return made?.GetComponent<PlayerOverlay>();
    }

    public void Tick(Player figure, GameContext? context, float tackledTime, int chatMessageCode, float secondsSinceChatMessage, int trophies)
    {
        if (InputControls.Instance == null && context is not { IsSpectating: true }) return;
        if (!setup) Setup(figure, context);
        gameContext = context;
        if (_switchedOff) return;
        ShowTackledTime(tackledTime);
        if (ChatMessageButtons.ChatMessageIsTeamMessage(chatMessageCode) || ChatMessageButtons.ChatMessageIsTauntMessage(chatMessageCode)
            || ChatMessageButtons.ChatMessageIsOfferDraw(chatMessageCode))
        {
            ShowChatMessage(chatMessageCode, secondsSinceChatMessage);
        }

        if (trophies != trophyCount)
        {
            trophyCount = trophies;
            trophyCountOverlay?.Setup(trophies);
        }
    }

    public void Setup(Player figure, GameContext? context)
    {
        player = figure;
        gameContext = context;
        bool replay = context is { IsReplay: true };
        bool custom = GamePlaySetup.Instance.IsCustomGame;
        if (custom && PlayerOverlays.Instance is { } overlays)
        {
            if (overlays.bots.TryGetValue(figure.PlayFabId, out bool wasBot)) isBot = wasBot;
            else overlays.bots[figure.PlayFabId] = isBot;
        }

        string name = figure.PlayerName;
        if (!replay) name = AddToTeamInfo(name, figure.IsLocal || figure.IsTeammate, Transform.Position.X, figure);

        if (PlayerOverlays.Instance is { } parent && Transform.Parent != parent.Transform) Transform.SetParent(parent.Transform);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        arrowIconHolder?.SetActive(false);
        trophyCountOverlay?.SceneObject.SetActive(false);
        SetupChatBubbleAppearance(chatMessageBubble, chatMessageText, taunt: false);
        SetupChatBubbleAppearance(chatMessagePreviewBubble, chatMessagePreviewText, taunt: false);

        var settings = PlayerSettingsJSON.Instance;
        bool lookLikeTeammate = settings.makeLocalPlayerLookSameAsTeammate || GameWatchReplaySetup.Instance.WatchReplay;
        if (figure.IsLocal && !replay) localPlayer = this;
        if (figure.IsLocal && !lookLikeTeammate)
        {
            SceneObject.Name = "PlayerOverlay_Local";
            Style(VxUtils.EncodeNameColors(name), localPlayerNameColor, localFontSize, settings.lowGraphics);
            Transform.SetAsLastSibling();
            if (!replay) arrowIconHolder?.SetActive(true);
        }
        else if (figure.IsLocal || figure.IsTeammate)
        {
            SceneObject.Name = "PlayerOverlay_Teammate";
            Style(VxUtils.EncodeNameColors(name), teammateNameColor, 1f, settings.lowGraphics);
            Transform.SetAsFirstSibling();
        }
        else
        {
            SceneObject.Name = "PlayerOverlay_Opponent";
            Style(VxUtils.EscapeRichText(VxUtils.RemoveColorsFromString(name)), opponentNameColor, enemyFontSize, settings.lowGraphics);
            Transform.SetAsFirstSibling();
        }

        if (tackledTimer?.RectTransform is { } timer)
        {
            tackledTimerOrigPosY = timer.AnchoredPosition.Y;
            tackledTimerAboveMsgPosY = tackledTimerOrigPosY + 70f;
        }

        if (replay) SceneObject.Name = "Replay_" + SceneObject.Name;
        if (isBot && displayName != null) displayName.Text = "Bot";
        if (!replay) ShowTrophyCountOverlay();
        setup = true;
    }

    public void ClearSetupFlag() => setup = false;

    /// <summary>Enters the player on its side of the team register, the name made unique there; answers the name as shown.</summary>
    public string AddToTeamInfo(string name, bool sameSide, float position, Player figure) =>
        TeamInfo.Instance is { } teams ? teams.Add(name, sameSide, position, figure.ChampionCharacter) : name;

    /// <summary>No trophy count where trophies are not at stake (tutorial, practice, bot matches shown as online, tournaments).</summary>
    public void ShowTrophyCountOverlay()
    {
        var setup = GamePlaySetup.Instance;
        bool hide = setup.GoToTutorial || setup.PracticeGame || GameMatchmaking.IsFakePvp || setup.IsTournament;
        trophyCountOverlay?.SceneObject.SetActive(!hide);
        if (hide) PlaceArrowWithoutTrophies();
    }

    /// <summary>Tackled seconds to a tenth; a whole number shows with ".0", 0 hides the timer.</summary>
    public void ShowTackledTime(float seconds)
    {
        float rounded = VxUtils.RoundToNearestTenth(seconds);
        if (rounded == roundedTackledTime) return;
        roundedTackledTime = rounded;
        if (tackledTimer == null) return;
        if (rounded <= 0f)
        {
            if (tackledTimer.SceneObject.ActiveSelf) tackledTimer.SceneObject.SetActive(false);
            return;
        }

        if (!tackledTimer.SceneObject.ActiveSelf)
        {
            tackledTimer.SceneObject.SetActive(true);
            shootingBar?.SceneObject.SetActive(false);
        }

        tackledTimer.Text = TackledText(rounded);
    }

    /// <summary>The timer's text: the number, with ".0" after a single character.</summary>
    public static string TackledText(float rounded)
    {
        string text = rounded.ToString(CultureInfo.InvariantCulture);
        return text.Length == 1 ? text + ".0" : text;
    }

    /// <summary>Whether a code is shown on this figure: everything for own side, taunts, spectators and stored replays; of an opponent only the draw offer unless asked for.</summary>
    public bool PassesFilter(int code)
    {
        if (code < 0) return false;
        bool everything = gameContext is { IsSpectating: true } || player is { IsLocal: true } || player is { IsTeammate: true }
            || PlayerSettingsJSON.Instance.showOppChatMsgs || gameContext?.Info?.ReplayFile != null
            || ChatMessageButtons.ChatMessageIsTauntMessage(code);
        return everything || ChatMessageButtons.ChatMessageIsOfferDraw(code);
    }

    public void ShowChatMessage(int code, float secondsSinceMessage)
    {
        if (!PassesFilter(code)) return;
        if (secondsSinceMessage < chatMessageSeconds)
        {
            if (secondsSinceMessage < secondsSinceChatMessagePreview || !showMessagePreview)
            {
                HideChatMessagePreview();
                bool changed = code != currentChatMessageNum;
                if (changed) chatMessage?.SetActive(false);

                // The same code renders the same bubble: it is written again only when it changed or was hidden.
                if (changed || chatMessage is { ActiveSelf: false }) RenderChatMessage(code, chatMessage, chatMessageBubble, chatMessageText);
                PlaceTackledTimer(tackledTimerAboveMsgPosY);
            }
        }
        else if (!showMessagePreview)
        {
            if (chatMessage is { ActiveSelf: true }) chatMessage.SetActive(false);
            PlaceTackledTimer(tackledTimerOrigPosY);
        }

        currentChatMessageNum = code;
    }

    /// <summary>Writes a phrase, a taunt or the draw offer into a bubble; the bubble shows when there is something to read.</summary>
    public void RenderChatMessage(int code, SceneObject? bubble, Image? background, Label? text)
    {
        if (bubble == null) return;
        string phrase;
        if (ChatMessageButtons.ChatMessageIsOfferDraw(code))
        {
            SetupChatBubbleAppearance(background, text, taunt: true);
            phrase = "Offer draw";
        }
        else if (ChatMessageButtons.ChatMessageIsTauntMessage(code))
        {
            SetupChatBubbleAppearance(background, text, taunt: true);
            int taunt = code - ChatMessageButtons.TAUNT_MESSAGES_OFFSET;
            phrase = taunt < ChatMessageButtons.TAUNT_MESSAGES.Length ? ChatMessageButtons.TAUNT_MESSAGES[taunt] : string.Empty;
        }
        else if (ChatMessageButtons.ChatMessageIsTeamMessage(code))
        {
            SetupChatBubbleAppearance(background, text, taunt: false);
            phrase = code < ChatMessageButtons.CHAT_MESSAGES.Length ? ChatMessageButtons.CHAT_MESSAGES[code] : string.Empty;
        }
        else
        {
            return;
        }

        string shown = ChatMessageButtons.GetLocalizedChatMessage(phrase);
        if (shown.Contains("teammate", StringComparison.Ordinal)) shown = ChatMessageButton.GetTruncatedTeammateName(shown, player?.PlayerName ?? string.Empty);
        if (shown.Length > 0 && !bubble.ActiveSelf) bubble.SetActive(true);
        if (text != null) text.Text = VxUtils.EscapeRichText(shown);
    }

    /// <summary>The player's own bubble look from the chat options, or the taunts' red one.</summary>
    public void SetupChatBubbleAppearance(Image? background, Label? text, bool taunt)
    {
        var options = Options;
        var font = options.Font(taunt || player == null ? 0 : player.ChatBubbleFont);
        if (background != null)
        {
            background.Color = taunt || player == null ? (taunt ? TauntBubbleColor : options.ButtonColor(0)) : options.ButtonColor(player.ChatBubbleColor);
            background.Picture = options.BubbleSprite(taunt ? TauntBubbleShape : player?.ChatBubbleShape ?? 0);
        }

        if (text != null)
        {
            text.Color = taunt ? Color.White : options.TextColor(player?.ChatTextColor ?? 0);
            text.Bold = font.Bold;
            text.FontSize = bubbleFontSize * font.Scale;
        }
    }

    public void ShowChatMessagePreview(int code)
    {
        secondsSinceChatMessagePreview = 0f;
        showMessagePreview = true;
        chatMessage?.SetActive(false);
        RenderChatMessage(code, chatMessagePreview, chatMessagePreviewBubble, chatMessagePreviewText);
    }

    public void HideChatMessagePreview()
    {
        if (!showMessagePreview) return;
        showMessagePreview = false;
        chatMessagePreview?.SetActive(false);
    }

    /// <summary>The figure was switched on or off: once the overlay has lived a second, the arrow shows 5 more seconds.</summary>
    public void IEntitySetActive(bool active)
    {
        if (!ReferenceEquals(localPlayer, this) || secondsAlive <= 1f) return;
        secondsAlive = arrowIconSecondsNewGame - arrowIconSecondsNewPlay;
        arrowIconHolder?.SetActive(true);
        PlaceArrowWithoutTrophies();
    }

    public void ShootingBarShow(float distanceToGoal)
    {
        if (shootingBar == null) return;
        shootingBar.SceneObject.SetActive(true);
        shootingBar.Setup(distanceToGoal);
    }

    public float ShootingBarShot() => shootingBar?.Shot() ?? 0f;

    public void ShowFake() => fakeNotice?.Show();

    public void ShootingBarHide() => shootingBar?.SceneObject.SetActive(false);

    /// <summary>The player's running statistics, one per line.</summary>
    public void UpdateDebugText(Quillon.Game.Match.PlayerStats stats)
    {
        if (debugText == null) return;
        debugText.Text = "Pos: " + stats.SecondsPossesingBall + "\nAss: " + stats.NumAssists + "\nPts: " + stats.NumPoints
            + "\nCompPass: " + stats.NumCompletedPasses + "\nTackled: " + stats.NumTimesTackled + "\nTackles: " + stats.NumTackles
            + "\nInGoal: " + stats.SecondsInGoal + "\nDefending: " + stats.SecondsDefending + "\nInt: " + stats.NumInterceptions
            + "\nNumCollections: " + stats.NumTimesCollectingBall + "\nNumPasses: " + stats.NumPasses + "\nnumSlideKicks: " + stats.NumSlideKicks;
    }

    /// <summary>A party member of a custom game left or went elsewhere: a bot plays the figure now.</summary>
    public void MarkBot(bool bot)
    {
        isBot = bot;
        if (!setup) return;
        if (displayName != null) displayName.Text = bot ? "Bot" : player?.PlayerName ?? string.Empty;
        if (PlayerOverlays.Instance is { } overlays && player != null) overlays.bots[player.PlayFabId] = bot;
    }

    protected override void OnCreate()
    {
        if (PlayerSettingsJSON.Instance.largeDisplayNames)
        {
            Swap(ref displayName, displayNameLarge);
            Swap(ref tackledTimer, tackledTimerLarge);
        }

        // Set-up runs again after the figure is re-read, so the sizes scale from the authored ones each time.
        _nameFontSize = displayName?.FontSize ?? 0f;
        _timerFontSize = tackledTimer?.FontSize ?? 0f;
    }

    protected override void OnStart()
    {
        var settings = PlayerSettingsJSON.Instance;
        chatMessage?.SetActive(false);
        chatMessagePreview?.SetActive(false);
        shootingBar?.SceneObject.SetActive(false);
        tackledTimer?.SceneObject.SetActive(false);
        debugText?.SceneObject.SetActive(settings.showPlayerOverlayDebug);
        if (settings.cameraThirdPerson && visual != null) visual.AnchoredPosition -= new Vector2(0f, 20f);
    }

    protected override void OnEnable()
    {
        if (_subscribed || !GamePlaySetup.Instance.IsCustomGame) return;
        _subscribed = true;
        if (Darevev.Services.Team is { } team)
        {
            team.OnPlayerDisconnected += OnMemberLeft;
            team.OnPlayerLeft += OnMemberLeft;
            team.OnPlayerJoined += OnMemberJoined;
            team.OnPlayerReconnected += OnMemberJoined;
        }

        OnlineFriends.OnStatusChange += OnStatusChange;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (Darevev.Services.Team is { } team)
        {
            team.OnPlayerDisconnected -= OnMemberLeft;
            team.OnPlayerLeft -= OnMemberLeft;
            team.OnPlayerJoined -= OnMemberJoined;
            team.OnPlayerReconnected -= OnMemberJoined;
        }

        OnlineFriends.OnStatusChange -= OnStatusChange;
    }

    protected override void OnFixedUpdate()
    {
        float step = Time.FixedDeltaTime;
        secondsAlive += step;
        secondsSinceChatMessagePreview += step;
        bool bubbleShows = chatMessage is { ActiveSelf: true };
        if (arrowIconHolder is { ActiveSelf: true } arrow && (secondsAlive >= arrowIconSecondsNewGame || bubbleShows)) arrow.SetActive(false);
        if (trophyCountOverlay?.SceneObject is { ActiveSelf: true } box && (secondsAlive > trophyCountOverlaySec || bubbleShows))
        {
            box.SetActive(false);
            PlaceArrowWithoutTrophies();
        }

        // A meter that has not measured yet reads 0: only a measured slow average switches the overlays off.
        if (!_switchedOff && secondsAlive > 30f && Fps.lastFpsTotAverage is > 0f and < 25f) SwitchOff();
    }

    // After the camera has moved for the frame, so the overlay sits on the head the screen shows. A figure that is
    // switched off (an instant replay hides the live ones) takes its overlay's visible part with it.
    protected override void OnLateUpdate()
    {
        if (nameplate == null || player is not { IsAlive: true } figure) return;
        bool shown = figure.SceneObject.ActiveInHierarchy;
        if (shown != _figureShown)
        {
            _figureShown = shown;
            visual?.Owner.SetActive(shown);
            IEntitySetActive(shown);
        }

        if (!shown) return;
        float jump = figure.holder?.LocalPosition.Y ?? 0f;
        nameplate.SetWorldPosition(figure.Transform.Position + new Vector3(0f, height + jump, 0f));
    }

    // For the rest of the match. The local player's shooting bar is a control, not decoration, and stays: only the
    // rest of that overlay goes.
    private void SwitchOff()
    {
        _switchedOff = true;
        if (!ReferenceEquals(localPlayer, this))
        {
            SceneObject.SetActive(false);
            return;
        }

        foreach (var part in new[] { displayName?.SceneObject, tackledTimer?.SceneObject, debugText?.SceneObject, chatMessage, chatMessagePreview, arrowIconHolder, trophyCountOverlay?.SceneObject })
        {
            part?.SetActive(false);
        }
    }

    private void OnMemberLeft(Darevev.TeamPlayer member)
    {
        if (player != null && member.UserID == player.PlayFabId) MarkBot(true);
    }

    private void OnMemberJoined(Darevev.TeamPlayer member)
    {
        if (player != null && member.UserID == player.PlayFabId) MarkBot(false);
    }

    private void OnStatusChange(string userId, int status)
    {
        if (player != null && userId == player.PlayFabId && status != StatusInMatch) MarkBot(true);
    }

    private void Style(string name, Color colour, float fontScale, bool lowGraphics)
    {
        if (displayName != null)
        {
            displayName.Text = name;
            if (!lowGraphics) displayName.Color = colour;
            displayName.FontSize = MathF.Round(_nameFontSize * fontScale, MidpointRounding.ToEven);
        }

        if (debugText != null && !lowGraphics) debugText.Color = colour;
        if (tackledTimer != null)
        {
            tackledTimer.Color = colour;
            tackledTimer.FontSize = MathF.Round(_timerFontSize * fontScale, MidpointRounding.ToEven);
        }
    }

    private void PlaceTackledTimer(float y)
    {
        if (tackledTimer?.RectTransform is { } timer && timer.AnchoredPosition.Y != y) timer.AnchoredPosition = new Vector2(timer.AnchoredPosition.X, y);
    }

    private void PlaceArrowWithoutTrophies()
    {
        if (arrowIconHolder != null) arrowIconHolder.Transform.LocalPosition = ArrowWithoutTrophies;
    }

    private static void Swap(ref Label? shown, Label? large)
    {
        if (large == null) return;
        shown?.SceneObject.SetActive(false);
        large.SceneObject.SetActive(true);
        shown = large;
    }
}
