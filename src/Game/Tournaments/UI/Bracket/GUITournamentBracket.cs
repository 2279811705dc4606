using System.Collections;
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.Brackets;

namespace Quillon.Game.Tournaments.UI.Bracket;

/// <summary>
/// The bracket of one elimination phase: every loaded match of the phase as an item in its round's column, with its
/// title and the connector to the match its winner goes to. The whole phase loads at once; opening again stops the
/// load under way, so two answers never bind over each other.
/// </summary>
public sealed class GUITournamentBracket : Component
{
    /// <summary>Pages asked for at most, so a broken count never loops without end.</summary>
    private const int MaxPages = 20;

    public long tournamentId;
    public int phaseId;
    public SceneObject? bracketContainer;
    public SceneObject? loadingIndicator;
    public SceneObject? content;
    public ITournamentService? service;
    public BracketGeometry.Sizes sizes = new(W: 220, H: 64, B: 24, C: 4);
    public float titleFontSize = 14f;
    public Color itemColor = new(0.13f, 0.16f, 0.24f);
    public Color textColor = Color.White;
    public Color connectorColor = new(0.55f, 0.6f, 0.7f);
    public event Action<TournamentRecord, TournamentMatch>? onShowDetail;

    private Routine? loading;
    private readonly List<SceneObject> items = [];

    public ITournamentService? Service => service ??= Backend.Hosting.BackendServices.Current?.Tournaments;

    /// <summary>The matches shown, in the order placed.</summary>
    public IReadOnlyList<(TournamentMatch Match, BracketGeometry.Placed Place, string Title)> Shown { get; private set; } = [];

    public void OpenBracket(TournamentRecord tournament, int phase)
    {
        tournamentId = tournament.Id;
        phaseId = phase;
        bracketContainer?.SetActive(true);
        StopRoutine(loading);
        loading = StartRoutine(LoadBracketMatchesRoutine());
    }

    public void CloseBracket()
    {
        bracketContainer?.SetActive(false);
        StopRoutine(loading);
        loading = null;
    }

    public IEnumerator LoadBracketMatchesRoutine()
    {
        content?.SetActive(false);
        loadingIndicator?.SetActive(true);
        var client = Service;
        var tournament = client?.FindTournament(tournamentId);
        if (client is not null && tournament?.FindPhase(phaseId) is not null)
        {
            var matches = new List<TournamentMatch>();
            for (var page = 0; page < MaxPages; page++)
            {
                var request = new GetPhaseMatchesRequest(tournamentId, phaseId, Page: page);
                var answer = TournamentOperation<TournamentMatchPage>.Start((ok, fail) => client.GetPhaseMatches(request, ok, fail));
                yield return answer;
                if (answer.Result is not { } got)
                {
                    break;
                }

                matches.AddRange(got.Matches);
                if (got.Matches.Count == 0 || matches.Count >= got.TotalCount)
                {
                    break;
                }
            }

            // A failed page is not reported: the bracket shows what came.
            Bind(client.FindTournament(tournamentId) ?? tournament, matches);
        }

        content?.SetActive(true);
        loadingIndicator?.SetActive(false);
        loading = null;
    }

    /// <summary>Lays out the phase's matches among those given: one item per match at its place in the bracket.</summary>
    public void Bind(TournamentRecord tournament, IReadOnlyList<TournamentMatch> matches)
    {
        foreach (var item in items)
        {
            SceneObject.Destroy(item);
        }

        items.Clear();
        Shown = [];
        var phase = tournament.FindPhase(phaseId);
        if (phase is not { Format: PhaseFormat.SingleElimination or PhaseFormat.DoubleElimination, BracketSize: >= 2 } || content is null)
        {
            return;
        }

        var isDouble = phase.Format == PhaseFormat.DoubleElimination;
        var mine = matches.Where(match => match.PhaseId == phaseId).OrderBy(match => match.Id).ToList();
        var cells = new List<BracketCell>(mine.Count);
        var byCell = new Dictionary<(int, int), TournamentMatch>();
        foreach (var match in mine)
        {
            BracketCell? cell = isDouble
                ? DoubleElimination.Find(phase.BracketSize, match.RoundId, match.Number)
                : match.RoundId >= 1 && match.RoundId <= SingleElimination.Rounds(phase.BracketSize) && match.Number >= 1 && match.Number <= SingleElimination.MatchesInRound(phase.BracketSize, match.RoundId)
                    ? new BracketCell(match.RoundId, match.Number, BracketSide.Winner, match.RoundId)
                    : null;
            // A match the bracket has no place for (a record from elsewhere) is left out rather than drawn over another.
            if (cell is { } found && byCell.TryAdd((found.Round, found.Number), match))
            {
                cells.Add(found);
            }
        }

        var rounds = isDouble ? DoubleElimination.Rounds(phase.BracketSize) : SingleElimination.Rounds(phase.BracketSize);
        var ties = BracketLayout.MaxTies(tournament);
        var shown = new List<(TournamentMatch, BracketGeometry.Placed, string)>();
        foreach (var place in BracketGeometry.Place(phase.Format, phase.BracketSize, cells, sizes))
        {
            var match = byCell[(place.Cell.Round, place.Cell.Number)];
            var name = BracketLayout.RoundName(phase.Format, rounds, match.RoundId, TournamentRules.IsWinnerBracket(tournament, match));
            var title = BracketLayout.Title(name, BracketLayout.BestOf(match.MaxGameCount, ties), match.State, match.GameCount) ?? name;
            items.Add(MakeItem(tournament, match, place, title));
            shown.Add((match, place, title));
        }

        Shown = shown;
    }

    private SceneObject MakeItem(TournamentRecord tournament, TournamentMatch match, BracketGeometry.Placed place, string title)
    {
        var item = SceneObject.CreateWidget("Match" + match.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), content, Engine);
        Put(item, place.Item);
        // The face sits inside its slot, so the touching matches of a first round still read as apart.
        var face = SceneObject.CreateWidget("Face", item, Engine);
        face.RectTransform?.Stretch(0, 3, 0, 3);
        face.AddComponent<Image>().Color = itemColor;
        var label = SceneObject.CreateWidget("Title", item, Engine).AddComponent<Label>();
        label.SceneObject.RectTransform?.Stretch(8, 6, 8, 6);
        label.Text = title;
        label.FontSize = titleFontSize;
        label.Color = textColor;
        var button = item.AddComponent<Button>();
        button.OnClick.AddListener(() => onShowDetail?.Invoke(tournament, match));
        if (place.ConnectorShown)
        {
            var parent = content!;
            var bar = SceneObject.CreateWidget("Bar" + item.Name, parent, Engine);
            Put(bar, place.Bar);
            bar.AddComponent<Image>().Color = connectorColor;
            var line = SceneObject.CreateWidget("Line" + item.Name, parent, Engine);
            var from = place.Bar.Right;
            Put(line, new BracketGeometry.Box(from, place.LineY - (place.Bar.W / 2), place.LineEndX - from, place.Bar.W));
            line.AddComponent<Image>().Color = connectorColor;
            items.Add(bar);
            items.Add(line);
        }

        return item;
    }

    // Boxes are measured from the content's top-left corner, downward.
    private static void Put(SceneObject target, BracketGeometry.Box box) =>
        target.RectTransform?.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(box.X, -box.Y), new Vector2(box.W, box.H));
}
