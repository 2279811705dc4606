using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Engine;

namespace Quillon.Game.Match.Results.History;

/// <summary>
/// A development switch for looking at the match history with real data: "-match-showcase history" opens the
/// history with the first opponent's options of the newest row, "replay" watches the newest kept replay, and
/// "results" watches it skipping forward five seconds at a time to its end, the results and their statistics.
/// It only opens and presses what a player could.
/// </summary>
public sealed class MatchShowcase : Component
{
    public const string Argument = "-match-showcase";
    public const float SettleSeconds = 0.5f;

    public static readonly IReadOnlyList<string> Names = ["history", "replay", "results"];

    public string shown = string.Empty;

    private static ref bool _done => ref _doneRun.Value;
    private static readonly RunLocal<bool> _doneRun = new();

    /// <summary>Adds the showcase to the menus being built when the switch names one, once per run.</summary>
    public static void AddTo(Quillon.Engine.Scenes.Scene scene)
    {
        string? name = Darevev.ApplicationUtility.GetCommandLineArgument(Argument);
        if (_done || name is null || !Names.Contains(name)) return;
        new SceneObject(nameof(MatchShowcase), scene.Engine).AddComponent<MatchShowcase>().shown = name;
    }

    protected override void OnStart() => StartRoutine(Show());

    private IEnumerator Show()
    {
        while (MainUiManager.Live is null || PlayFabManager.instance is not { IsClientLoggedIn: true }) yield return null;
        yield return new WaitSeconds(SettleSeconds);
        _done = true;
        MainUiManager.SetToScreen(MainUiScreen.MatchHistory);
        yield return null;
        if (Engine.FindObjectOfType<MatchHistoryScreen>() is not { Rows: [var newest, ..] }) yield break;
        if (shown == "history")
        {
            if (newest.opponents.FirstOrDefault(p => p.player != null) is { } opponent) opponent.OpenOptions();
            yield break;
        }

        if (newest.watchReplayButton is not { IsAlive: true } watch) yield break;
        if (shown == "replay")
        {
            watch.OnClick();
            yield break;
        }

        // The showcase follows the player into the match scene and presses "+5 s" until the results come.
        SceneObject.SurviveSceneLoads();
        watch.OnClick();
        while (Engine.FindObjectOfType<Zozaz.Game>() == null) yield return null;
        while (Engine.FindObjectOfType<Zozaz.Game>() != null)
        {
            for (int i = 0; i < 15; i++) yield return null;
            Engine.FindObjectsOfType<Zozaz.GameReplaySkipControl>(includeInactive: true).FirstOrDefault(c => c.skipSeconds > 0)?.OnClick();
        }

        SceneObject.Destroy(SceneObject);
    }
}
