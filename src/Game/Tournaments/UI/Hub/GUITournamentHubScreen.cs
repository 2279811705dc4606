using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Tournaments.UI.List;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>
/// One tournament's screen: its card, its description and the sign-up of a solo player. The panels of phases,
/// matches and parties take their places here as they come.
/// </summary>
public class GUITournamentHubScreen : GUIScreen
{
    public TournamentCard? card;
    public Label? descriptionText;
    public Button? signUpButton;
    public Label? signUpButtonText;
    public GUIErrorController? errorBox;
    public SceneObject? processing;

    public ITournamentService? service;

    private Routine? signingUp;

    public TournamentRecord? Tournament { get; private set; }

    public ITournamentService? Service => service ??= Backend.Hosting.BackendServices.Current?.Tournaments;

    public void Open(TournamentRecord tournament)
    {
        Tournament = Service?.FindTournament(tournament.Id) ?? tournament;
        errorBox?.HideError();
        Bind();
    }

    public void SignUp()
    {
        if (Tournament is null || Service is null || signingUp is not null)
        {
            return;
        }

        signingUp = StartRoutine(SigningUp(Tournament.Id, Service));
    }

    protected override void OnDisable()
    {
        StopRoutine(signingUp);
        signingUp = null;
    }

    private IEnumerator SigningUp(long tournamentId, ITournamentService client)
    {
        signUpButton?.SceneObject.SetActive(false);
        processing?.SetActive(true);
        var answer = client.SignUpAsync(tournamentId);
        yield return answer;
        processing?.SetActive(false);
        signingUp = null;
        if (answer.Result is { } signedUp)
        {
            Tournament = signedUp;
        }
        else
        {
            errorBox?.ShowError(answer.Error?.Message ?? Engine.Localization.Translate("Could not connect to the tournament."));
        }

        Bind();
    }

    private void Bind()
    {
        if (Tournament is not { } tournament)
        {
            return;
        }

        card?.BindData(tournament);
        if (descriptionText is not null)
        {
            string prizes = Engine.Localization.Translate("Prizes").ToUpperInvariant() + ": " + TournamentCard.PrizeLine(tournament, Engine.Localization.Translate);
            string text = tournament.Description.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\r", string.Empty, StringComparison.Ordinal);
            descriptionText.Text = VxUtils.EncodeNameColors(text.Contains("[PRIZES]", StringComparison.Ordinal) ? text.Replace("[PRIZES]", prizes, StringComparison.Ordinal) : text + "\n" + prizes);
        }

        bool signedUp = tournament.SignUp?.State == SignUpState.SignedUp;
        bool open = tournament.State == TournamentState.SignUpOpen && !signedUp && tournament.PartySize == 1;
        signUpButton?.SceneObject.SetActive(open || signedUp);
        if (signUpButton is not null)
        {
            signUpButton.Interactable = open;
        }

        if (signUpButtonText is not null)
        {
            signUpButtonText.Text = Engine.Localization.Translate(signedUp ? "Signed up" : "Sign up now!").ToUpperInvariant();
        }
    }
}
