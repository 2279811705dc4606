namespace Quillon.Services.Tournaments;

/// <summary>
/// The hub's state around the sign-up window, from a loaded tournament and the service's time: about to open and
/// about to close within the lead, open until the start, then the start's short pause and the running tournament.
/// </summary>
public static class HubStates
{
    public static HubState Of(TournamentRecord tournament, DateTime nowUtc, TimeSpan lead, TimeSpan starting)
    {
        switch (tournament.State)
        {
            case TournamentState.Ended:
            case TournamentState.Cancelled:
                return HubState.Ended;
            case TournamentState.InProgress:
                if (tournament.SignUp is { FinalPlace: > 0 })
                {
                    return HubState.AwaitingTournamentEnd;
                }

                return nowUtc < tournament.StartUtc + starting ? HubState.StartingUp : HubState.Running;
        }

        if (nowUtc < tournament.SignUpOpensUtc)
        {
            return nowUtc >= tournament.SignUpOpensUtc - lead ? HubState.SignUpOpening : HubState.SignUpClosed;
        }

        if (nowUtc < tournament.StartUtc)
        {
            return tournament.SignUp is { State: SignUpState.SignedUp } ? HubState.AwaitingStart
                : nowUtc >= tournament.StartUtc - lead ? HubState.SignUpClosing : HubState.SignUpOpen;
        }

        return HubState.StartingUp;
    }
}
