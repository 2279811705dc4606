using System.Collections;
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Zozaz;
using Quillon.Engine;

namespace Quillon.Game.App.UI;

/// <summary>
/// The coach of a soccer newcomer's first match: messages, guide arrows on the pitch, the how-to-hold picture,
/// floating hints, and the two controls switched on as the lesson needs them. There is no step counter: where the
/// lesson stands is carried by what is shown, the catch and kick counts and three flags. The order is: walk onto
/// arrow 0, slide into the opponent with the ball, pick it up, walk onto arrow 1, pass to the teammate, walk onto
/// arrow 2, take the return pass and shoot; the fourth kick of the match leaves the player to play freely.
/// </summary>
public class Tutorial : Component
{
    public const string EventPrefix = "TUTORIAL_";
    public const string AimedPassEvent = "TUTORIAL_msg_Step4a";
    public const string TapThumbFlag = "TutorialTapThumb";
    public const string EnglishLanguage = "English";
    public const float ArrowReach = 1.25f;
    public const float TeammateReach = 1.4f;
    public const int KicksBeforeFreePlay = 4;

    /// <summary>Seconds within which the same refusal is not said again.</summary>
    public const double RefusalRepeat = 1.0;

    private static ref Tutorial? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<Tutorial?> _instanceRun = new();

    public SceneObject? topBar;
    public SceneObject? howToHoldDevice;
    public TutorialMessage? tutorialMessage;
    public FloatingJoystick? moveJoystick;
    public FloatingJoystick? shootJoystick;
    public SceneObject? tutorialMoveArrow0;
    public SceneObject? tutorialMoveArrow1;
    public SceneObject? tutorialMoveArrow2;
    public bool tutorialMoveArrow2HasBeenHit;
    public Template? hoverMessage_Prefab;
    public Transform? hoverMessageLocation;
    public int numTimesLocalPlayerGotBall;
    public int numTimesPlayerKickedBall;
    public bool userReachedFreePlayMode;
    public SceneObject? shootVisual_TutorialGuide;
    public Transform? shootVisual_TutorialGuideTarget1;
    public Transform? shootVisual_TutorialGuideTarget2;
    public bool aimingAtTeammate;
    public bool shotToTeamate;
    public Player? localPlayer;
    public Player? teammatePlayer;

    /// <summary>Set when the first step shows: what the bots do during the opening seconds is not part of the lesson.</summary>
    public bool lessonStarted;

    /// <summary>The steps a tackle and the teammate's catch bring, each shown once.</summary>
    public bool tackleStepShown;

    public bool teammateStepShown;

    // A held Space is a release every frame: one refusal says its hint and beeps once while the key stays down.
    private string? _lastRefusal;
    private double _lastRefusalAt = double.NegativeInfinity;

    /// <summary>The twelve messages as authored: the English text and the term other languages translate.</summary>
    public TutorialTexts texts = new();

    public string msg_Step1 = string.Empty;
    public string msg_Step1a = string.Empty;
    public string msg_Step1b = string.Empty;
    public string msg_Step3 = string.Empty;
    public string msg_Step4 = string.Empty;
    public string msg_Step5 = string.Empty;
    public string msg_Step6 = string.Empty;
    public string msg_Step7 = string.Empty;
    public string msg_Step8 = string.Empty;
    public string msg_MustTapToSlide = string.Empty;
    public string msg_MustDragToPass = string.Empty;
    public string msg_MustAimAtTeammate = string.Empty;

    /// <summary>The tutorial of the running match scene; none outside the tutorial.</summary>
    public static Tutorial? Instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        private set => _instance = value;
    }

    /// <summary>The tutorial whose object is shown: the aim guide and the shoot control only talk to that one.</summary>
    public static Tutorial? Running => Instance is { } tutorial && tutorial.SceneObject.ActiveInHierarchy ? tutorial : null;

    public bool AimingAtTeammate => aimingAtTeammate;

    /// <summary>A figure took the ball that nobody held.</summary>
    public void Event_PlayerGotBall(Player player) => Event_PlayerGotBall(player.IsLocal, player.IsTeammate);

    /// <summary>The same, by the side of the figure that took the ball.</summary>
    public void Event_PlayerGotBall(bool isLocal, bool isTeammate)
    {
        if (!lessonStarted) return;
        if (isLocal)
        {
            numTimesLocalPlayerGotBall++;
            if (numTimesLocalPlayerGotBall == 1) StartRoutine(MoveWithBall());
            else if (numTimesLocalPlayerGotBall == 2) StartRoutine(ScoreTheBall());
        }
        // Outside free play the teammate is praised for a pass only once the player has had the ball to pass. The
        // teammate touches the ball again and again while the player walks to arrow 2: the step comes once, or its
        // texts would keep coming back and the controls keep going away under the player's hands.
        else if (isTeammate && !teammateStepShown && (userReachedFreePlayMode || numTimesLocalPlayerGotBall > 0))
        {
            teammateStepShown = true;
            StartRoutine(MoveIntoScoringPosition());
        }
    }

    public void Event_PlayerTackled()
    {
        // Bots tackle each other all match long: only the first tackle is the lesson's.
        if (userReachedFreePlayMode || !lessonStarted || tackleStepShown) return;
        tackleStepShown = true;
        NewMessage(msg_Step1b, nameof(msg_Step1b));
        ShowControl(shootJoystick, false);
        ShowThumb(moveJoystick);
    }

    public void Event_PlayerKickedBall()
    {
        if (userReachedFreePlayMode || !lessonStarted) return;
        aimingAtTeammate = false;
        numTimesPlayerKickedBall++;
        if (numTimesPlayerKickedBall < KicksBeforeFreePlay) return;
        userReachedFreePlayMode = true;
        ShowControl(moveJoystick, true);
    }

    /// <summary>The local aimer showed its shot path: the first guide is kept with its two targets.</summary>
    public void Event_PlayerShowedShootVisual(SceneObject? guide)
    {
        if (userReachedFreePlayMode || shootVisual_TutorialGuide != null || guide == null) return;
        shootVisual_TutorialGuide = guide;
        shootVisual_TutorialGuideTarget1 = guide.Transform.Find("Target1");
        shootVisual_TutorialGuideTarget2 = guide.Transform.Find("Target2");
    }

    /// <summary>The shoot control was let go along <paramref name="direction"/> (zero for a tap): false drops the shot.</summary>
    public bool Event_UserReleasedShotControl(Vector3 direction)
    {
        if (userReachedFreePlayMode || tutorialMoveArrow2HasBeenHit) return true;
        bool tap = direction.LengthSquared() < 1e-10f;
        if (numTimesLocalPlayerGotBall == 0)
        {
            if (tap) return true;
            return Refuse(msg_MustTapToSlide, nameof(msg_MustTapToSlide));
        }

        if (tap) return Refuse(msg_MustDragToPass, nameof(msg_MustDragToPass));
        if (aimingAtTeammate)
        {
            shotToTeamate = true;
            ShowGuide(false);
            AnalyticsManager.Instance.LogEvent(AimedPassEvent);
            return true;
        }

        if (numTimesLocalPlayerGotBall > 1) return true;
        ShowGuide(false);
        return Refuse(msg_MustAimAtTeammate, nameof(msg_MustAimAtTeammate));
    }

    public bool DidHit(SceneObject? arrow) =>
        arrow is { ActiveInHierarchy: true } && localPlayer is { IsAlive: true } player
        && Vector3.Distance(arrow.Transform.Position, player.Transform.Position) < ArrowReach;

    public void CheckIfHitMoveArrow()
    {
        if (DidHit(tutorialMoveArrow0))
        {
            tutorialMoveArrow0!.SetActive(false);
            StartRoutine(OnHitMoveArrow0());
        }

        if (DidHit(tutorialMoveArrow1))
        {
            tutorialMoveArrow1!.SetActive(false);
            StartRoutine(OnHitMoveArrow1());
        }

        if (DidHit(tutorialMoveArrow2))
        {
            tutorialMoveArrow2!.SetActive(false);
            StartRoutine(OnHitMoveArrow2());
        }
    }

    public void CheckIfAimingPassCorrectly()
    {
        if (userReachedFreePlayMode || numTimesLocalPlayerGotBall == 0 || numTimesPlayerKickedBall >= 2 || shotToTeamate)
        {
            if (shootVisual_TutorialGuide is { ActiveSelf: true }) ShowGuide(false);
            return;
        }

        if (shootVisual_TutorialGuide == null || shootVisual_TutorialGuideTarget1 == null || shootVisual_TutorialGuideTarget2 == null || teammatePlayer is not { IsAlive: true } mate)
        {
            return;
        }

        Vector3 at = mate.Transform.Position;
        aimingAtTeammate = Vector3.Distance(shootVisual_TutorialGuideTarget1.Position, at) <= TeammateReach
            || Vector3.Distance(shootVisual_TutorialGuideTarget2.Position, at) <= TeammateReach;
        ShowGuide(aimingAtTeammate);
    }

    /// <summary>A hint floating up from the hint place; any hint still floating goes first.</summary>
    public void NewHoverMessage(string text)
    {
        HoverMessage.DestroyHoverMessages();
        if (hoverMessage_Prefab == null || hoverMessageLocation == null) return;
        var made = Engine.Resources.Instantiate(hoverMessage_Prefab, hoverMessageLocation, hoverMessageLocation.Position);
        made.GetComponent<HoverMessage>()?.SetText(text);
    }

    /// <summary>Sets the panel's text and shows it afresh, so it comes in again.</summary>
    public IEnumerator ShowNewMessage(string text)
    {
        tutorialMessage?.SetMessage(text);
        tutorialMessage?.SceneObject.SetActive(false);
        yield return new WaitSeconds(0.05f);
        tutorialMessage?.SceneObject.SetActive(true);
    }

    /// <summary>The English texts as they stand; in any other language the translated terms.</summary>
    public void ChooseTexts()
    {
        var localization = Engine.Localization;
        bool english = localization.CurrentLanguage == EnglishLanguage;
        string Pick(TutorialText text) => english ? text.English : localization.Translate(text.Term) + text.Suffix;
        msg_Step1 = Pick(texts.msg_Step1);
        msg_Step1a = Pick(texts.msg_Step1a);
        msg_Step1b = Pick(texts.msg_Step1b);
        msg_Step3 = Pick(texts.msg_Step3);
        msg_Step4 = Pick(texts.msg_Step4);
        msg_Step5 = Pick(texts.msg_Step5);
        msg_Step6 = Pick(texts.msg_Step6);
        msg_Step7 = Pick(texts.msg_Step7);
        msg_Step8 = Pick(texts.msg_Step8);
        msg_MustTapToSlide = Pick(texts.msg_MustTapToSlide);
        msg_MustDragToPass = Pick(texts.msg_MustDragToPass);
        msg_MustAimAtTeammate = Pick(texts.msg_MustAimAtTeammate);
    }

    protected override void OnEnable()
    {
        ChooseTexts();
        Instance = this;
    }

    protected override void OnStart() => StartRoutine(StartTutorial());

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) Instance = null;
    }

    protected override void OnFixedUpdate()
    {
        CheckIfHitMoveArrow();
        CheckIfAimingPassCorrectly();
    }

    private IEnumerator StartTutorial()
    {
        topBar?.SetActive(false);
        howToHoldDevice?.SetActive(false);
        tutorialMessage?.SceneObject.SetActive(false);
        ShowControl(moveJoystick, false);
        ShowControl(shootJoystick, false);
        tutorialMoveArrow0?.SetActive(false);
        tutorialMoveArrow1?.SetActive(false);
        tutorialMoveArrow2?.SetActive(false);
        yield return new WaitSeconds(7.5f);
        StartRoutine(ShowHowToHoldDevice());
        yield return new WaitSeconds(3.5f);
        lessonStarted = true;
        tutorialMessage?.SetMessage(msg_Step1);
        LogStep(nameof(msg_Step1));
        tutorialMessage?.SceneObject.SetActive(true);
        tutorialMoveArrow0?.SetActive(true);
        ShowControl(moveJoystick, true);
        ShowThumb(moveJoystick);
        GameAnnouncerManager.Instance?.StartedTutorial();
    }

    private IEnumerator ShowHowToHoldDevice()
    {
        howToHoldDevice?.SetActive(true);
        yield return new WaitSeconds(3.5f);
        howToHoldDevice?.SetActive(false);
    }

    private IEnumerator OnHitMoveArrow0()
    {
        NewMessage(msg_Step1a, nameof(msg_Step1a));
        MatchSounds.Play(static s => s.coin_glow, 1f);
        yield return new WaitSeconds(0.5f);
        ShowControl(shootJoystick, true);
        ShowThumb(shootJoystick, tap: true);
    }

    private IEnumerator OnHitMoveArrow1()
    {
        NewMessage(msg_Step4, nameof(msg_Step4));
        MatchSounds.Play(static s => s.coin_glow, 1f);
        moveJoystick?.MoveToUpperRightForTutorial();
        yield return new WaitSeconds(0.5f);
        moveJoystick?.StopMoveToUpperRightForTutorial();
        ShowControl(shootJoystick, true);
        ShowThumb(shootJoystick, tap: false);
    }

    private IEnumerator OnHitMoveArrow2()
    {
        tutorialMoveArrow2HasBeenHit = true;
        yield return new WaitSeconds(0.5f);
        yield return new WaitSeconds(5f);
        ShowControl(shootJoystick, true);
    }

    private IEnumerator MoveWithBall()
    {
        NewMessage(msg_Step3, nameof(msg_Step3));
        yield return new WaitSeconds(1f);
        tutorialMoveArrow1?.SetActive(true);
    }

    private IEnumerator ScoreTheBall()
    {
        StartRoutine(ShowNewMessage(msg_Step7));
        ShowControl(shootJoystick, false);
        LogStep(nameof(msg_Step7));
        MatchSounds.Play(static s => s.coin_glow, 1f);
        yield return new WaitSeconds(4f);
        ShowControl(shootJoystick, true);
        NewMessage(msg_Step8, nameof(msg_Step8));
        ShowThumb(shootJoystick, tap: false);
        yield return new WaitSeconds(1.5f);
    }

    private IEnumerator MoveIntoScoringPosition()
    {
        if (!userReachedFreePlayMode)
        {
            ShowControl(moveJoystick, false);
            ShowControl(shootJoystick, false);
            yield return new WaitSeconds(0.15f);
            MatchSounds.Play(static s => s.coin_glow, 1f);
            NewMessage(msg_Step5, nameof(msg_Step5));
            yield return new WaitSeconds(2f);
        }

        NewMessage(msg_Step6, nameof(msg_Step6));
        yield return new WaitSeconds(1.5f);
        tutorialMoveArrow2?.SetActive(true);
        if (!userReachedFreePlayMode) ShowControl(moveJoystick, true);
    }

    private bool Refuse(string hint, string field)
    {
        double now = Engine.Time.UnscaledElapsed;
        bool again = hint == _lastRefusal && now - _lastRefusalAt < RefusalRepeat;
        _lastRefusal = hint;
        _lastRefusalAt = now;
        if (again) return false;
        NewHoverMessage(hint);
        LogStep(field);
        MatchSounds.Play(static s => s.pinball_beep, 1f);
        return false;
    }

    private void NewMessage(string text, string field)
    {
        StartRoutine(ShowNewMessage(text));
        LogStep(field);
    }

    private static void LogStep(string field) => AnalyticsManager.Instance.LogEvent(EventPrefix + field);

    private void ShowGuide(bool shown)
    {
        if (shootVisual_TutorialGuide != null && shootVisual_TutorialGuide.ActiveSelf != shown) shootVisual_TutorialGuide.SetActive(shown);
    }

    private static void ShowControl(FloatingJoystick? control, bool shown) => control?.SceneObject.SetActive(shown);

    // The thumb that shows what to do with a control: tapping it, or dragging it.
    private static void ShowThumb(FloatingJoystick? control, bool? tap = null)
    {
        if (control?.thumbAnimation is not { } thumb) return;
        thumb.SceneObject.SetActive(true);
        if (tap is { } tapping) thumb.SetBool(TapThumbFlag, tapping);
    }
}
