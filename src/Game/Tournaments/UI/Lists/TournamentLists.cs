/*
 * Closes the generic list and view bases over one item type per kind of row, so the list classes
 * stay empty and take their pooling, binding and hiding from GUIGroupListController. A binding
 * enters through InitializeList, which hands each item to a view's InitializeItem; that stores it
 * and calls OnInitializeItem, and both this path and a later refresh end in Show, which asks the
 * concrete view's Caption for the text. Text is computed only at those moments, so a change inside
 * a shared service record stays unseen until the next bind or refresh.
 */
using System.Globalization;
using Quillon.Engine.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Lists;

// The concrete lists of the tournament screens. Each view shows a one-line caption of its item until the screen
// that owns it gives it its full look; the item records are the screens' own, copied into each view.

/// <summary>A view whose look so far is one caption line.</summary>
public abstract class CaptionListItem<T> : GUIGroupListItemController<T>
{
    /// <summary>
    /// May be null: a binding then writes no text but the view still holds its item, so setting the
    /// label and calling RefreshItem brings the caption up.
    /// </summary>
    public Label? caption;

    protected override void OnInitializeItem(T newItem) => Show(newItem);

    protected override void OnRefreshItem(T heldItem) => Show(heldItem);

    /// <summary>
    /// Runs at each bind and refresh while a label is set. RefreshList also reaches hidden surplus
    /// views, so an override has to cope with an item that has since left the list.
    /// </summary>
    protected abstract string Caption(T shown);

    /// <summary>
    /// Takes a long so that int and byte ids widen into it without a cast. The invariant culture
    /// keeps the player's locale out of the text, and no group separators are added: 1234567 reads
    /// "1234567".
    /// </summary>
    protected static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private void Show(T shown)
    {
        if (caption is not null)
        {
            caption.Text = Caption(shown);
        }
    }
}

public sealed class GUIGameSessionListItem : CaptionListItem<GUIGameSessionListItem.GameSessionItem>
{
    public readonly record struct GameSessionItem(int index, TournamentGameSession session, TournamentRecord tournament, TournamentMatch match, bool hideInfo);

    /// <summary>
    /// The index counts from zero and the caption from one, so index 0 reads "G1" and index 2 reads
    /// "G3".
    /// </summary>
    protected override string Caption(GameSessionItem shown) => "G" + Number(shown.index + 1);
}

/// <summary>
/// Before the first binding with items, listItemObject and cloneTemplate both have to be set, or
/// the base throws InvalidOperationException when it grows the pool; an empty binding needs
/// neither.
/// </summary>
public sealed class GUIGameSessionList : GUIGroupListController<GUIGameSessionListItem.GameSessionItem, GUIGameSessionListItem>
{
}

public sealed class GUITournamentArenaMatchListItem : CaptionListItem<GUITournamentArenaMatchListItem.TournamentMatchItem>
{
    /// <summary>
    /// Holds ids only, so the view's copy fixes the caption and a refresh repeats the same text
    /// until another item is bound.
    /// </summary>
    public readonly record struct TournamentMatchItem(long tournamentId, long tournamentMatchId);

    protected override string Caption(TournamentMatchItem shown) => Number(shown.tournamentMatchId);
}

public sealed class GUITournamentArenaMatchList : GUIGroupListController<GUITournamentArenaMatchListItem.TournamentMatchItem, GUITournamentArenaMatchListItem>
{
}

public sealed class GUITournamentArenaRoundButtonListItem : CaptionListItem<GUITournamentArenaRoundButtonListItem.TournamentArenaRoundButtonItem>
{
    /// <summary>
    /// The struct is read-only and copied into the view, so moving the selection takes a new
    /// binding with new items; RefreshList would only show the old flags again.
    /// </summary>
    public readonly record struct TournamentArenaRoundButtonItem(int roundId, bool isSelected, bool isLastRound);

    /// <summary>
    /// Unlike the game session's index, the round id is shown as it is: id 1 reads "R1".
    /// </summary>
    protected override string Caption(TournamentArenaRoundButtonItem shown) => "R" + Number(shown.roundId);
}

public sealed class GUITournamentArenaRoundButtonList : GUIGroupListController<GUITournamentArenaRoundButtonListItem.TournamentArenaRoundButtonItem, GUITournamentArenaRoundButtonListItem>
{
}

public sealed class GUITournamentBracketMatchListItem : CaptionListItem<GUITournamentBracketMatchListItem.TournamentMatchItem>
{
    public readonly record struct TournamentMatchItem(long tournamentId, long tournamentMatchId);

    protected override string Caption(TournamentMatchItem shown) => Number(shown.tournamentMatchId);
}

public sealed class GUITournamentBracketMatchList : GUIGroupListController<GUITournamentBracketMatchListItem.TournamentMatchItem, GUITournamentBracketMatchListItem>
{
}

public sealed class GUITournamentBracketRoundListItem : CaptionListItem<GUITournamentBracketRoundListItem.TournamentRoundItem>
{
    public readonly record struct TournamentRoundItem(long tournamentId, int phaseId, int roundId);

    /// <summary>
    /// The phase is left out of the text, so round 2 of phase 1 and round 2 of phase 2 both read
    /// "R2".
    /// </summary>
    protected override string Caption(TournamentRoundItem shown) => "R" + Number(shown.roundId);
}

public sealed class GUITournamentBracketRoundList : GUIGroupListController<GUITournamentBracketRoundListItem.TournamentRoundItem, GUITournamentBracketRoundListItem>
{
}

public sealed class GUITournamentMatchTeamListItem : CaptionListItem<GUITournamentMatchTeamListItem.TournamentMatchTeamItem>
{
    public readonly record struct TournamentMatchTeamItem(ITournamentHubController? controller, long tournamentId, long tournamentMatchId, byte teamId);

    protected override string Caption(TournamentMatchTeamItem shown) => Number(shown.teamId);
}

public sealed class GUITournamentMatchTeamList : GUIGroupListController<GUITournamentMatchTeamListItem.TournamentMatchTeamItem, GUITournamentMatchTeamListItem>
{
}

public sealed class GUITournamentMatchTeamMemberListItem : CaptionListItem<GUITournamentMatchTeamMemberListItem.TournamentMatchTeamMemberItem>
{
    public readonly record struct TournamentMatchTeamMemberItem(TournamentMatchUser user, bool isConnected, bool isReady, bool showPoints);

    /// <summary>
    /// The nick is read from the user record again at each refresh, while the three flags stay as
    /// they were when the item was bound.
    /// </summary>
    protected override string Caption(TournamentMatchTeamMemberItem shown) => App.Util.VxUtils.EncodeNameColors(shown.user.Nick);
}

public sealed class GUITournamentMatchTeamMemberList : GUIGroupListController<GUITournamentMatchTeamMemberListItem.TournamentMatchTeamMemberItem, GUITournamentMatchTeamMemberListItem>
{
}

/// <summary>A party invitation as the service delivers it: shared, so the view sees its later changes.</summary>
public sealed class GUITournamentPartyInviteListItem : CaptionListItem<TournamentNotification>
{
    protected override string Caption(TournamentNotification shown) => App.Util.VxUtils.EncodeNameColors(shown.Message);
}

public sealed class GUITournamentPartyInviteList : GUIGroupListController<TournamentNotification, GUITournamentPartyInviteListItem>
{
}

public sealed class GUITournamentPartyListItem : CaptionListItem<GUITournamentPartyListItem.PartyMemeber>
{
    public readonly record struct PartyMemeber(long tournamentId, long userId, TournamentPartyMember? user, bool isProcessing);

    /// <summary>
    /// An item without a member record, or a member without a nick, gives the encoder an empty
    /// string instead of null.
    /// </summary>
    protected override string Caption(PartyMemeber shown) => App.Util.VxUtils.EncodeNameColors(shown.user?.Nick ?? string.Empty);
}

public sealed class GUITournamentPartyList : GUIGroupListController<GUITournamentPartyListItem.PartyMemeber, GUITournamentPartyListItem>
{
}

public sealed class GUITournamentPhaseListItem : CaptionListItem<GUITournamentPhaseListItem.TournamentPhaseItem>
{
    public readonly record struct TournamentPhaseItem(long tournamentId, int phaseId);

    protected override string Caption(TournamentPhaseItem shown) => Number(shown.phaseId);
}

public sealed class GUITournamentPhaseList : GUIGroupListController<GUITournamentPhaseListItem.TournamentPhaseItem, GUITournamentPhaseListItem>
{
}

public sealed class GUITournamentRoundListItem : CaptionListItem<GUITournamentRoundListItem.TournamentRoundItem>
{
    /// <summary>
    /// A separate type from the bracket's record of the same name and fields, so items built for
    /// one list do not compile against the other.
    /// </summary>
    public readonly record struct TournamentRoundItem(long tournamentId, int phaseId, int roundId);

    protected override string Caption(TournamentRoundItem shown) => "R" + Number(shown.roundId);
}

public sealed class GUITournamentRoundList : GUIGroupListController<GUITournamentRoundListItem.TournamentRoundItem, GUITournamentRoundListItem>
{
}

public sealed class GUITournamentRoundRobinMatchListItem : CaptionListItem<GUITournamentRoundRobinMatchListItem.TournamentMatchItem>
{
    public readonly record struct TournamentMatchItem(long tournamentId, long tournamentMatchId);

    protected override string Caption(TournamentMatchItem shown) => Number(shown.tournamentMatchId);
}

public sealed class GUITournamentRoundRobinMatchList : GUIGroupListController<GUITournamentRoundRobinMatchListItem.TournamentMatchItem, GUITournamentRoundRobinMatchListItem>
{
}

public sealed class GUITournamentRoundRobinRoundButtonListItem : CaptionListItem<GUITournamentRoundRobinRoundButtonListItem.TournamentRoundRobinRoundButtonItem>
{
    public readonly record struct TournamentRoundRobinRoundButtonItem(int roundId, bool isSelected, bool isLastRound);

    protected override string Caption(TournamentRoundRobinRoundButtonItem shown) => "R" + Number(shown.roundId);
}

public sealed class GUITournamentRoundRobinRoundButtonList : GUIGroupListController<GUITournamentRoundRobinRoundButtonListItem.TournamentRoundRobinRoundButtonItem, GUITournamentRoundRobinRoundButtonListItem>
{
}

public sealed class GUITournamentScoreGroupButtonListItem : CaptionListItem<GUITournamentScoreGroupButtonListItem.TournamentScoreGroupButtonItem>
{
    public readonly record struct TournamentScoreGroupButtonItem(int groupId, bool isSelected, bool isLastGroup);

    protected override string Caption(TournamentScoreGroupButtonItem shown) => Number(shown.groupId);
}

public sealed class GUITournamentScoreGroupButtonList : GUIGroupListController<GUITournamentScoreGroupButtonListItem.TournamentScoreGroupButtonItem, GUITournamentScoreGroupButtonListItem>
{
}

public sealed class GUITournamentScoreListItem : CaptionListItem<GUITournamentScoreListItem.TournamentScoreListItem>
{
    public readonly record struct TournamentScoreListItem(bool isFinished, TournamentScore score);

    /// <summary>
    /// Place first, then points: position 3 with 120 points reads "3. 120". Whether the score is
    /// finished does not change the text.
    /// </summary>
    protected override string Caption(TournamentScoreListItem shown) => Number(shown.score.Position) + ". " + Number(shown.score.TotalPoints);
}

public sealed class GUITournamentScoreList : GUIGroupListController<GUITournamentScoreListItem.TournamentScoreListItem, GUITournamentScoreListItem>
{
}

/// <summary>A party member record of the service, shared.</summary>
public sealed class GUITournamentScorePartyListItem : CaptionListItem<TournamentPartyMember>
{
    protected override string Caption(TournamentPartyMember shown) => App.Util.VxUtils.EncodeNameColors(shown.Nick);
}

public sealed class GUITournamentScorePartyList : GUIGroupListController<TournamentPartyMember, GUITournamentScorePartyListItem>
{
}

public sealed class GUITournamentSeasonWinningsListItem : CaptionListItem<SeasonPrize>
{
    /// <summary>
    /// Shows the item id untranslated and the amount unscaled: 5 of "gold500" reads "5 gold500",
    /// where TournamentCard.PrizeLine would turn the same pair into 2500 gold.
    /// </summary>
    protected override string Caption(SeasonPrize shown) => Number(shown.Amount) + " " + shown.ExternalItemId;
}

public sealed class GUITournamentSeasonWinningsList : GUIGroupListController<SeasonPrize, GUITournamentSeasonWinningsListItem>
{
}
