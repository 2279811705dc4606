/*
 * BindData draws the button from a record, SignUp starts the request, and SigningUp shows its
 * outcome by binding again, through the hub screen when there is one. The signingUp field ties
 * them together: while it is set, another press is ignored and BindData only stores the record, so
 * the hidden button stays hidden. OnDisable stops the routine and clears the field, which lets the
 * panel start afresh.
 */
using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>
/// The hub's sign-up of a solo player: one request at a time, the button hidden while it runs, and the answered
/// record bound on every panel so the card reads the new status at once.
/// </summary>
public class GUITournamentRegistration : GUITournamentComponent
{
    public Button? signUpButton;
    public Label? signUpButtonText;
    public GUIErrorController? errorBox;
    public SceneObject? processing;
    public GUITournamentHubScreen? hubScreen;

    private Routine? signingUp;
    private TournamentRecord? tournament;

    public override void Initialize(TournamentRecord tournament)
    {
        this.tournament = tournament;
        errorBox?.HideError();
        processing?.SetActive(false);
    }

    public override void BindData(TournamentRecord tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        this.tournament = tournament;
        if (signingUp is not null)
        {
            return;
        }

        var (shown, interactable, text) = Button(tournament);
        signUpButton?.SceneObject.SetActive(shown);
        if (signUpButton is not null)
        {
            signUpButton.Interactable = interactable;
        }

        if (signUpButtonText is not null)
        {
            signUpButtonText.Text = Engine.Localization.Translate(text).ToUpperInvariant();
        }
    }

    /// <summary>Whether the button shows, whether it takes a press, and its term, for a tournament as the service answered it.</summary>
    public static (bool Shown, bool Interactable, string Term) Button(TournamentRecord tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        bool signedUp = tournament.SignUp?.State == SignUpState.SignedUp;
        // The button opens only for a tournament of party size 1. With sign-up open, size 1 and no
        // sign-up the result is (true, true, "Sign up now!"); size 2 gives (false, false), and a
        // signed-up player sees the button but can't press it.
        bool open = tournament.State == TournamentState.SignUpOpen && !signedUp && tournament.PartySize == 1;
        return (open || signedUp, open, signedUp ? "Signed up" : "Sign up now!");
    }

    public void SignUp()
    {
        var client = hubScreen?.Service;
        if (tournament is null || client is null || signingUp is not null)
        {
            return;
        }

        signingUp = StartRoutine(SigningUp(tournament.Id, client));
    }

    protected override void OnDisable()
    {
        StopRoutine(signingUp);
        signingUp = null;
        processing?.SetActive(false);
    }

    private IEnumerator SigningUp(long tournamentId, ITournamentService client)
    {
        signUpButton?.SceneObject.SetActive(false);
        processing?.SetActive(true);
        var answer = client.SignUpAsync(tournamentId);
        yield return answer;
        processing?.SetActive(false);
        // Cleared before either binding below, because BindData returns early while this is set
        // and the button would stay hidden.
        signingUp = null;
        if (answer.Result is { } signedUp)
        {
            if (hubScreen is not null)
            {
                hubScreen.BindData(signedUp);
            }
            else
            {
                BindData(signedUp);
            }
        }
        else
        {
            errorBox?.ShowError(answer.Error?.Message ?? Engine.Localization.Translate(GUITournamentHubScreen.ConnectFailedText));
            if (tournament is not null)
            {
                // Brings the button back after a failure. The field may hold a newer record than
                // the one the press used, since BindData stores records during the request too.
                BindData(tournament);
            }
        }
    }
}
