using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Match.Results.History;

/// <summary>
/// The menus' match history: one row per stored match, newest first, rebuilt each time the screen opens. The
/// list's first child is a fixed heading that stays; a row that cannot be filled is dropped and the rest still show.
/// </summary>
public sealed class MatchHistoryScreen : Component
{
    public Template? matchDisplayTemplate;
    public SceneObject? matchesContainer;

    /// <summary>The rows shown now, newest first.</summary>
    public List<MatchDisplay> Rows { get; } = new();

    public void ClearMatches()
    {
        Rows.Clear();
        if (matchesContainer == null) return;
        var children = matchesContainer.Transform.Children.Skip(1).Select(c => c.Owner).ToList();
        foreach (var child in children) SceneObject.Destroy(child);
    }

    public void ShowMatchHistory()
    {
        if (GameHost.Storage.GetString(MatchHistory.MATCH_HISTORY_PREF).Length == 0 || matchDisplayTemplate == null || matchesContainer == null) return;
        var matches = MatchHistory.GetMatchesFromPlayerPrefs(MatchHistory.MATCH_HISTORY_PREF);
        for (int i = matches.Count - 1; i >= 0; i--)
        {
            var made = Engine.Resources.Instantiate(matchDisplayTemplate, matchesContainer.Transform);
            var row = made.GetComponent<MatchDisplay>();
            try
            {
                row!.InitializeMatch(matches[i]);
                Rows.Add(row);
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                Log.Error("<color=red>MatchHistoryScreen.ShowMatchHistory() Error calling  InitializeMatch():</color> " + error.Message);
                SceneObject.Destroy(made);
            }
        }
    }

    public void CloseOptions() => MatchPlayer.CloseSelected();

    protected override void OnEnable()
    {
        ClearMatches();
        ShowMatchHistory();
        PlayerJSON.Instance.totalMatchHistoryScreenViews++;
    }

    protected override void OnDisable() => MatchPlayer.CloseSelected();
}
