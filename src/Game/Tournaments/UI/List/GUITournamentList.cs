using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Tournaments.UI.Lists;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.List;

/// <summary>The rows of the tournament list.</summary>
public sealed class GUITournamentList : GUIGroupListController<TournamentRecord, GUITournamentListItem>
{
}

/// <summary>
/// One row of the tournament list: the tournament's card and either its open button or, once the player's
/// tournament has begun, its play button; both lead to the hub. A row looks at the launch link once, in its first
/// fixed step, and opens its tournament when the link names it.
/// </summary>
public sealed class GUITournamentListItem : GUIGroupListItemController<TournamentRecord>
{
    public TournamentRecord? tournament;
    public TournamentCard? card;
    public SceneObject? playButtonContainer;
    public SceneObject? openButtonContainer;
    public bool handledDeepLinks;
    public readonly TournamentActionEvent onTournamentOpen = new();

    public void OpenTournament()
    {
        if (tournament is not null)
        {
            onTournamentOpen.Invoke(tournament);
        }
    }

    protected override void OnInitializeItem(TournamentRecord newItem)
    {
        tournament = newItem;
        card?.Initialize(newItem);
        ChooseButtons();
    }

    protected override void OnRefreshItem(TournamentRecord heldItem)
    {
        tournament = heldItem;
        card?.BindData(heldItem);
        ChooseButtons();
    }

    protected override void OnDisable() => tournament = null;

    protected override void OnFixedUpdate()
    {
        if (handledDeepLinks)
        {
            return;
        }

        handledDeepLinks = true;
        try
        {
            HandleDeepLinks();
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            Log.Error("ERROR WHEN CALLING GUITournamentListItem.HandleDeepLinks(): e:" + error.Message);
        }
    }

    /// <summary>The play button once the player's tournament has begun and not yet ended; the open button otherwise.</summary>
    public static bool ShowsPlay(TournamentRecord tournament, DateTime nowUtc) =>
        tournament.StartUtc <= nowUtc && tournament.SignUp?.State == SignUpState.SignedUp
        && tournament.State is not (TournamentState.Ended or TournamentState.Cancelled);

    private void ChooseButtons()
    {
        if (tournament is null)
        {
            return;
        }

        bool play = playButtonContainer is not null && openButtonContainer is not null && ShowsPlay(tournament, GameHost.Clock.GetUtcNow().UtcDateTime);
        playButtonContainer?.SetActive(play);
        openButtonContainer?.SetActive(!play);
    }

    private void HandleDeepLinks()
    {
        if (tournament is null || ProcessDeepLinkMngr.Instance is not { } links || !ProcessDeepLinkMngr.IsAccepted(links.DeeplinkURL, out _))
        {
            return;
        }

        var id = links.GetUrlParameter(ProcessDeepLinkMngr.PARAM_ID);
        if (string.IsNullOrEmpty(id) || links.GetUrlParameter(ProcessDeepLinkMngr.PARAM_TYPE) != "t")
        {
            return;
        }

        int cut = id.IndexOf('_', StringComparison.Ordinal);
        if ((cut < 0 ? id : id[..cut]) == tournament.Id.ToString(CultureInfo.InvariantCulture))
        {
            onTournamentOpen.Invoke(tournament);
        }
    }
}
