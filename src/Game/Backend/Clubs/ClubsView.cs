/*
 * Shows one board at a time over the menus. Open closes the current view, builds a new one from
 * the template under the popups and hands it the request. Show then records it as the open view,
 * sets the title and asks Clan's client for the board; the answer goes to ShowRows, while an error
 * ends in the empty message.
 */
using System.Globalization;
using Quillon.Engine.Geometry;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Services.Clubs;
using Quillon.Engine;

namespace Quillon.Game.Backend.Clubs;

/// <summary>
/// The clubs service's views, drawn by the game over the menus: a board's top rows, or a club's members on a
/// board, each with name and score and the player's own row marked; the back button closes it.
/// </summary>
public class ClubsView : Component
{
    public const string TemplateName = "UI/ClubsView";
    public const string RowTemplateName = "UI/ClubsViewRow";

    public Label? title;
    public Transform? content;
    public Template? rowTemplate;
    public SceneObject? loading;
    public Label? empty;
    public Color rowColor;
    public Color ownRowColor;
    public ClubsViewRequest? request;

    /// <summary>
    /// May still refer to a view destroyed by other means than Close, so readers use Current, which
    /// checks that it is alive.
    /// </summary>
    private static ref ClubsView? _open => ref _openRun.Value;
    private static readonly RunLocal<ClubsView?> _openRun = new();

    /// <summary>The view open now, if any.</summary>
    public static ClubsView? Current => _open is { IsAlive: true } open ? open : null;

    /// <summary>Opens the view the service asked for over the menus, in place of one already open.</summary>
    public static ClubsView? Open(ClubsViewRequest request)
    {
        // Runs before the checks below, so the earlier view is gone even when no new one can be
        // built.
        Current?.Close();
        var engine = GameHost.Engine;
        if (MainUiIcons.instance?.POPUPS is not { } popups || engine.Resources.LoadTemplate(TemplateName) is not { } template)
        {
            return null;
        }

        var view = engine.Resources.Instantiate(template, popups).GetComponent<ClubsView>();
        view?.Show(request);
        return view;
    }

    public void Show(ClubsViewRequest shown)
    {
        _open = this;
        request = shown;
        if (title is not null)
        {
            title.Text = Title(shown);
        }

        loading?.SetActive(true);
        empty?.SceneObject.SetActive(false);
        // A failed request is shown to the player just like a board without scores.
        Clan.Instance?.Controller?.GetLeaderboard(new GetClubsLeaderboardRequest { LeaderboardId = shown.LeaderboardId, ClubId = shown.ClubId }, ShowRows, _ =>
        {
            loading?.SetActive(false);
            ShowEmpty();
        });
    }

    public void ShowRows(ClubsLeaderboard board)
    {
        // The answer can arrive after the view was closed, when there is nothing left to fill.
        if (!IsAlive || content is null || rowTemplate is null)
        {
            return;
        }

        loading?.SetActive(false);
        // Removes the rows of an earlier answer, so a second call replaces the list instead of
        // adding to it.
        VxUtils.DestroyChildren(content);
        // The id that Clan.OnSignedIn stored; it is compared with each row to choose the own-row
        // colour.
        string own = PlayerJSON.Instance.clanPlayerId;
        foreach (var row in board.Rows)
        {
            var made = Engine.Resources.Instantiate(rowTemplate, content);
            // Positions count from zero, so position 0 is shown as rank 1.
            LayoutLibrary.Get<Label>(made, "Rank").Text = (row.Position + 1).ToString(CultureInfo.InvariantCulture);
            LayoutLibrary.Get<Label>(made, "Name").Text = DisplayNames.Plain(row.Nickname);
            LayoutLibrary.Get<Label>(made, "Score").Text = row.Score.ToString(CultureInfo.InvariantCulture);
            made.GetComponent<Image>()!.Color = row.PlayerId == own ? ownRowColor : rowColor;
        }

        if (board.Rows.Count == 0)
        {
            ShowEmpty();
        }
    }

    public void Close()
    {
        // Only the registered view clears the reference, so closing an older one leaves a newer
        // one current.
        if (_open == this)
        {
            _open = null;
        }

        SceneObject.Destroy(SceneObject);
    }

    private string Title(ClubsViewRequest shown)
    {
        var localization = Engine.Localization;
        // Any id other than the tournament points board is titled as trophies.
        string board = localization.Translate(shown.LeaderboardId == ClubsLeaderboards.TournamentPoints ? "Tournament points" : "Trophies");
        if (shown.ClubId is null)
        {
            return board.ToUpperInvariant();
        }

        var player = PlayerJSON.Instance;
        // Only the name of the player's own club is known here; any other club gets the general
        // word.
        string club = shown.ClubId == player.clanId && player.clanName.Length > 0 ? DisplayNames.Plain(player.clanName) : localization.Translate("Club");
        return (club + " · " + board).ToUpperInvariant();
    }

    private void ShowEmpty()
    {
        if (empty is not null)
        {
            empty.SceneObject.SetActive(true);
            empty.Text = Engine.Localization.Translate("No scores yet");
        }
    }
}
