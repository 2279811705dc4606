/*
 * Runs the rematch offer as a small state machine driven from OnUpdate. Play and Continue report
 * the local decision through the shared PlayAgain state and the team service, while status events
 * refresh the icons. When PlayAgain is ready or the timer drops below zero, BeginPlayAgain closes
 * the window and either backs out or joins the selected party. Entering that party raises
 * OnJoinedParty, which runs Join and then InitiateMatchMaking, where the loading screen is opened.
 * The flags timedOut, interested, force and complete carry progress between these routines and are
 * cleared on enable.
 */
using System.Collections;
using System.Globalization;
using Darevev;
using Quillon.Engine.Geometry;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Online.Parties;

namespace Quillon.Game.Online;

/// <summary>
/// The rematch box of the results screen: the side's decisions, the window's seconds, and the play-again button
/// that proposes a party to the teammates. Once all have decided, or the window is over, those who want to play
/// join the elected party, and when all of them are in it (or 5 s have passed) the next match loads for them.
/// </summary>
public sealed class PlayAgainBox : Component
{
    public const string LayoutName = "match/play-again-box";
    public const string WaitingTerm = "Waiting";
    public const string PlayAgainTerm = "Play again";

    /// <summary>Below this many seconds the window's time shows in red.</summary>
    public const float RedBelowSeconds = 3f;

    public Button? playAgainButton;
    public Button? continueButton;
    public SceneObject? rewardedAdBox;
    public List<TeammateIcon> teammateIcons = [];
    public Label? timeText;
    public LocalizedText? buttonText;
    /// <summary>
    /// Real seconds that Join waits for the other members before it sets force.
    /// </summary>
    public float waitForTeammate = 5f;

    /// <summary>
    /// Set by every branch of BeginPlayAgain and by TeammateCancel; once true, OnUpdate stops the
    /// countdown, the rejoin attempts and further starts of BeginPlayAgain.
    /// </summary>
    private bool timedOut;
    /// <summary>
    /// Set once matchmaking has been started, so later member joins and the forced retry in Join
    /// end at once.
    /// </summary>
    private bool complete;
    /// <summary>
    /// Set only by Play; without it BeginPlayAgain rejects and Join and InitiateMatchMaking do
    /// nothing.
    /// </summary>
    private bool interested;
    /// <summary>
    /// Lets InitiateMatchMaking skip its head count after the wait in Join.
    /// </summary>
    private bool force;
    private bool teammateCancelled;
    private float timer;
    private float pauseTime;
    /// <summary>
    /// Place and scale of the panels before MakeRoom shrank them; a non-empty list means the shrink
    /// is in effect.
    /// </summary>
    private readonly List<(RectTransform Transform, System.Numerics.Vector2 Position, System.Numerics.Vector3 Scale)> _moved = [];

    public bool TimedOut => timedOut;

    public bool Complete => complete;

    /// <summary>Builds the box from its layout on a results screen.</summary>
    public static PlayAgainBox AddTo(SceneObject screen)
    {
        var root = GameHost.Layouts.Build(LayoutName, screen, screen.Engine);
        var box = root.AddComponent<PlayAgainBox>();
        box.playAgainButton = LayoutLibrary.Get<Button>(root, "Play");
        box.playAgainButton.OnClick.AddListener(box.Play);
        box.continueButton = LayoutLibrary.Get<Button>(root, "Continue");
        box.continueButton.OnClick.AddListener(box.Continue);
        box.timeText = LayoutLibrary.Get<Label>(root, "Time");
        // The layout needs a node for each index from Mate0 up to MaxTeammates - 1, with Name,
        // Champion, Accept and Reject below it; the list order is what InitializeIcons matches to
        // PlayAgain.Teammates.
        for (int i = 0; i < PlayAgain.MaxTeammates; i++)
        {
            var mate = LayoutLibrary.Node(root, "Mate" + i.ToString(CultureInfo.InvariantCulture));
            var icon = mate.AddComponent<TeammateIcon>();
            icon.usernameText = LayoutLibrary.Get<Label>(mate, "Name");
            icon.character = LayoutLibrary.Get<Label>(mate, "Champion");
            icon.accept = LayoutLibrary.Node(mate, "Accept");
            icon.reject = LayoutLibrary.Node(mate, "Reject");
            box.teammateIcons.Add(icon);
        }

        return box;
    }

    /// <summary>The player wants a rematch: he accepts and proposes a fresh party code to each teammate.</summary>
    public void Play()
    {
        interested = true;
        if (playAgainButton != null) playAgainButton.Interactable = false;
        rewardedAdBox?.SetActive(false);
        SetButtonTerm(WaitingTerm);
        PlayAgain.SetLocalStatus(PlayAgain.PlayAgainStatus.Accepted);
        string code = VxUtils.GetRandomString(PartyManager.partyCodeLength);
        // The code sent to the teammates is also stored in the player's own slot, so both sides
        // hold the same proposal; an index outside the list leaves TeamIds untouched.
        if (PlayAgain.LocalIndex >= 0 && PlayAgain.LocalIndex < PlayAgain.TeamIds.Count) PlayAgain.TeamIds[PlayAgain.LocalIndex] = code;
        foreach (var mate in PlayAgain.Teammates)
        {
            if (string.IsNullOrEmpty(mate.id))
            {
                GameLog.Error("PlayAgainBox.Play(): the teammate " + mate.username + " has no backend id; no proposal goes to him");
                continue;
            }

            Darevev.Services.Team?.PlayAgain(mate.id, (int)PlayAgain.PlayAgainStatus.Accepted, code);
        }

        // Having accepted, the player can't leave by this button; TeammateCancel makes it usable
        // again.
        if (continueButton != null) continueButton.Interactable = false;
    }

    /// <summary>No rematch: every teammate is told, the offer ends, and the player goes on (no advert here: home).</summary>
    public void Continue()
    {
        // Teammates without an id are skipped silently here, and a rejection carries null in place
        // of a party code.
        foreach (var mate in PlayAgain.Teammates.Where(m => !string.IsNullOrEmpty(m.id)))
        {
            Darevev.Services.Team?.PlayAgain(mate.id, (int)PlayAgain.PlayAgainStatus.Rejected, null);
        }

        PlayAgain.UnInitialize(false);
        MainUiManager.Live?.ShowScreen(MainUiScreen.Home);
    }

    /// <summary>
    /// Closes the window without a rematch: reached from OnUpdate through the teammateCancelled
    /// flag, or from BeginPlayAgain when a connected team of several players isn't ready.
    /// </summary>
    public void TeammateCancel()
    {
        teammateCancelled = false;
        timedOut = true;
        playAgainButton?.SceneObject.SetActive(false);
        SetButtonTerm(PlayAgainTerm);
        if (continueButton != null) continueButton.Interactable = true;
        PlayAgain.SetLocalStatus(PlayAgain.PlayAgainStatus.Rejected);
    }

    /// <summary>
    /// Ends the window in one of three ways: no interest rejects, an unready team cancels, and
    /// otherwise the selected party is joined after a second.
    /// </summary>
    public IEnumerator BeginPlayAgain()
    {
        if (!interested)
        {
            playAgainButton?.SceneObject.SetActive(false);
            PlayAgain.SetLocalStatus(PlayAgain.PlayAgainStatus.Rejected);
            timedOut = true;
            yield break;
        }

        // The readiness test applies only to a connected team of two or more; a player who is
        // alone or not connected goes straight on to the join.
        if (Darevev.Services.Team is { IsConnected: true } team && team.Players.Count > 1 && !PlayAgain.IsTeamReady())
        {
            TeammateCancel();
            yield break;
        }

        // Set before the wait, because OnUpdate would otherwise start this routine again on the
        // following frames.
        timedOut = true;
        yield return new WaitRealSeconds(1f);
        Darevev.Services.Team?.Join(PlayAgain.SelectTeamId(), PlayAgain.MaxTeammates, false);
    }

    /// <summary>The player is in a party: the elected one starts matchmaking, and after 5 s without the rest it starts anyway.</summary>
    public IEnumerator Join()
    {
        // Joined events also arrive on returning to the former party, which TryJoinTeam asks for,
        // and that must not start matchmaking.
        if (!interested || Darevev.Services.Team is not { } team || team.ID == PlayAgain.FormerTeam) yield break;
        if (team.IsLeader) team.SetServerPlayerCount(Darevev.Services.Realtime?.CountOfPlayers ?? 0);
        StartRoutine(InitiateMatchMaking());
        yield return new WaitRealSeconds(waitForTeammate);
        force = true;
        StartRoutine(InitiateMatchMaking());
    }

    public IEnumerator InitiateMatchMaking()
    {
        if (!interested || complete || Darevev.Services.Team is not { } team || team.ID == PlayAgain.FormerTeam) yield break;
        // With three interested players and two in the party this stops here; the third one's
        // arrival calls the routine again, or force lets it pass after the wait.
        if (team.Players.Count != PlayAgain.GetInterestedPlayers() && !force) yield break;
        PlayAgain.UnInitialize(true);
        force = false;
        // Set before the yield, so a member who joins during the last second can't open the
        // loading screen a second time.
        complete = true;
        yield return new WaitRealSeconds(1f);
        MainUiManager.Live?.ShowScreen(MainUiScreen.LoadingGameplay);
    }

    /// <summary>The window's seconds, taken up to the whole second: white, red below 3 s, nothing once it is over.</summary>
    public void SetTimeText(float seconds)
    {
        if (timeText == null) return;
        if (seconds < 0f)
        {
            timeText.Text = string.Empty;
            return;
        }

        // Rounding up shows 2.4 as "3" and exactly 0 as "0". The colour uses the unrounded value,
        // so 2.4 is a red 3 while 3.0 is a 3 in the normal colour.
        timeText.Text = ((int)Math.Ceiling(seconds)).ToString(CultureInfo.InvariantCulture);
        timeText.Color = GameHost.Layouts.Theme.Colour(seconds < RedBelowSeconds ? "danger" : "text");
    }

    public void InitializeIcons()
    {
        foreach (var icon in teammateIcons) icon.SceneObject.SetActive(false);
        // Bounded by both lists, so surplus teammates get no icon and surplus icons stay hidden;
        // Statuses must have an entry for every index reached.
        for (int i = 0; i < PlayAgain.Teammates.Count && i < teammateIcons.Count; i++)
        {
            var mate = PlayAgain.Teammates[i];
            teammateIcons[i].SceneObject.SetActive(true);
            teammateIcons[i].Initialize(i, mate.username, mate.character, PlayAgain.Statuses[i]);
        }
    }

    protected override void OnCreate()
    {
        if (!PlayAgain.Initialized)
        {
            SceneObject.SetActive(false);
            return;
        }

        InitializeIcons();
    }

    protected override void OnEnable()
    {
        timedOut = complete = interested = force = teammateCancelled = false;
        timer = 0f;
        PlayAgain.OnStatusChange += OnStatusChange;
        if (Darevev.Services.Team is { } team)
        {
            team.OnJoined += OnJoinedParty;
            team.OnPlayerJoined += OnMemberJoined;
        }

        PlayAgain.RevertTeams();
        MakeRoom();
    }

    protected override void OnDisable()
    {
        GiveRoomBack();
        PlayAgain.OnStatusChange -= OnStatusChange;
        if (Darevev.Services.Team is { } team)
        {
            team.OnJoined -= OnJoinedParty;
            team.OnPlayerJoined -= OnMemberJoined;
        }
    }

    // The results screen fills its width with the result and the statistics; while the box stands at its right edge,
    // the panels it would cover shrink towards the left edge so all three stand side by side, as far from each other
    // as the box is from the screen's edge.
    private void MakeRoom()
    {
        // A second run while panels are shrunk would record the shrunken values as the originals,
        // so it stops until GiveRoomBack has emptied the list.
        if (_moved.Count > 0 || SceneObject.Transform.Parent is not { } parent || parent.Owner.RectTransform is not { } area || SceneObject.RectTransform is not { } own) return;
        var box = own.WorldRect;
        float gap = Math.Max(0f, area.WorldRect.XMax - box.XMax);
        float left = float.MaxValue, right = float.MinValue;
        var covered = new List<RectTransform>();
        foreach (var child in parent.Children)
        {
            if (child.Owner == SceneObject || !child.Owner.ActiveSelf || child.Owner.RectTransform is not { } rt) continue;
            var rect = rt.WorldRect;
            // Skips panels that already end at least one gap left of the box, start beyond its
            // right edge, or lie wholly above or below it.
            if (rect.XMax <= box.X - gap || rect.X >= box.XMax || rect.YMax <= box.Y || rect.Y >= box.YMax) continue;
            covered.Add(rt);
            left = Math.Min(left, rect.X);
            right = Math.Max(right, rect.XMax);
        }

        if (covered.Count == 0 || right <= left) return;
        // With a box from 1400 to 1880 in an area ending at 1920, the gap is 40; panels spanning
        // 40 to 1880 get (1400 - 40 - 40) / 1840, about 0.72. The clamp prevents enlarging and
        // keeps at least a tenth.
        float scale = Math.Clamp((box.X - gap - left) / (right - left), 0.1f, 1f);
        float unit = area.WorldScale.X > 0f ? area.WorldScale.X : 1f;
        foreach (var rt in covered)
        {
            _moved.Add((rt, rt.AnchoredPosition, rt.LocalScale));
            var rect = rt.WorldRect;
            float centre = rect.Center.X;
            // Distances from the common left edge shrink by the same factor as the panels, keeping
            // their arrangement: in that example a centre at 960 moves to about 700.
            float wanted = left + (centre - left) * scale;
            // The shift is measured in world units, while the anchored position is in the
            // parent's, hence the division by its scale.
            rt.AnchoredPosition += new System.Numerics.Vector2((wanted - centre) / unit, 0f);
            rt.LocalScale *= scale;
        }
    }

    private void GiveRoomBack()
    {
        foreach (var (rt, position, scale) in _moved)
        {
            if (rt.Owner.IsDestroyed) continue;
            rt.AnchoredPosition = position;
            rt.LocalScale = scale;
        }

        _moved.Clear();
    }

    protected override void OnUpdate()
    {
        // Handled first because it sets timedOut, which keeps the lines below from starting a
        // rematch in the same frame.
        if (teammateCancelled) TeammateCancel();
        if (PlayAgain.Ready && !timedOut) StartRoutine(BeginPlayAgain());
        if (timedOut) return;
        timer = MainUiManager.Live?.playAgainTimer ?? PlayAgain.CalculateTimeLeft();
        SetTimeText(timer);
        TryJoinTeam();
        if (timer < 0f) StartRoutine(BeginPlayAgain());
    }

    /// <summary>
    /// Retries the former party a little over a second apart, in unscaled time, for as long as the
    /// window is open and the player is in another team.
    /// </summary>
    private void TryJoinTeam()
    {
        if (!PlayAgain.Initialized || PlayAgain.FormerTeam.Length == 0 || Darevev.Services.Team is not { } team || team.ID == PlayAgain.FormerTeam) return;
        pauseTime += Time.UnscaledDeltaTime;
        if (pauseTime <= 1f) return;
        pauseTime = 0f;
        team.Join(PlayAgain.FormerTeam, 0, false);
    }

    private void OnStatusChange()
    {
        InitializeIcons();
        // Only a flag is set in the event; the next OnUpdate carries out the cancel.
        teammateCancelled = PlayAgain.DidTeammateCancel();
    }

    private void OnJoinedParty(TeamPlayer _) => StartRoutine(Join());

    private void OnMemberJoined(TeamPlayer _) => StartRoutine(InitiateMatchMaking());

    private void SetButtonTerm(string term)
    {
        buttonText ??= playAgainButton?.SceneObject.GetComponentInChildren<LocalizedText>(true);
        if (buttonText != null) buttonText.Term = term;
    }
}
