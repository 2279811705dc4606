using System.Diagnostics;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.Tournaments.UI.Lists;

namespace Quillon.Tools.Bench;

/// <summary>
/// A tournament list of 100 match views headless, bound again and again to 100 match items as a phase view does on
/// every answer: prints p50 and p99 of one binding and the bytes it allocates once the pool has grown. Target: under
/// 2 ms p99, and no views made after the first binding.
/// </summary>
public static class BindMatchesBench
{
    public const string Name = "bind-100-matches";

    public static int Run(int matches = 100, int repeats = 500)
    {
        var driver = new EngineDriver();
        var container = SceneObject.CreateWidget("Matches", null, driver.Engine);
        var list = container.AddComponent<GUITournamentBracketMatchList>();
        list.cloneTemplate = parent =>
        {
            var view = SceneObject.CreateWidget("Match", parent).AddComponent<GUITournamentBracketMatchListItem>();
            view.caption = view.SceneObject.AddComponent<Label>();
            return view;
        };
        list.listItemObject = list.cloneTemplate(container);
        driver.StepFrame();
        var items = Enumerable.Range(0, matches).Select(i => new GUITournamentBracketMatchListItem.TournamentMatchItem(1, 1000 + i)).ToArray();
        list.InitializeList(items);
        var pool = list.listItemControllers.Count;

        var times = new double[repeats];
        long allocated = 0;
        for (int i = 0; i < repeats; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            list.InitializeList(items);
            list.RefreshList();
            times[i] = watch.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(times);
        double p50 = times[repeats / 2], p99 = times[(int)(repeats * 0.99)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Name}: {matches} views, p50 {p50:F3} ms, p99 {p99:F3} ms, {allocated / repeats} bytes per binding, {list.listItemControllers.Count - pool} views made after the first"));
        return p99 < 2.0 && list.listItemControllers.Count == pool ? 0 : 1;
    }
}
