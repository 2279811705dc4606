using Quillon.Engine;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Startup;

/// <summary>
/// Two full game clients in one process, each with its engine, data folder, backend and records: what one keeps for
/// its run (its player, trophies, edition, screen, events) the other never sees, whether they run on threads of their
/// own at the same time or take turns on one thread.
/// </summary>
public sealed class SideBySideClientsTests
{
    private sealed record Client(string Name, bool Basketball, int Trophies, MainUiScreen Screen, string Shown);

    private sealed record Seen(string Name, int Trophies, bool Basketball, MainUiScreen Screen, bool Shown, string PlayFabId, int Events, string Stored);

    private static readonly Client[] Clients =
    [
        new("Ann", Basketball: true, Trophies: 120, MainUiScreen.Leaderboards, "Canvas/Screens/Leaderboards/Board"),
        new("Bee", Basketball: false, Trophies: 7, MainUiScreen.Settings, "Canvas/Screens/Settings/Bottom/Credits"),
    ];

    [Fact]
    public async Task Two_clients_on_threads_of_their_own_and_then_in_turns_on_one_thread_each_see_only_their_own_run()
    {
        using var together = new Barrier(Clients.Length);
        var started = Clients.Select(client => Task.Factory.StartNew(() => Play(client, together), TaskCreationOptions.LongRunning)).ToArray();
        var runs = await Task.WhenAll(started).WaitAsync(TimeSpan.FromMinutes(3));
        try
        {
            for (int i = 0; i < Clients.Length; i++)
            {
                Assert.Equal(Expected(Clients[i], runs[i].Seen), runs[i].Seen);
            }

            Assert.NotEqual(runs[0].Seen.PlayFabId, runs[1].Seen.PlayFabId);

            // On one thread, each frame is run by its client's engine, and what is read after it is that client's.
            for (int frame = 0; frame < 3; frame++)
            {
                for (int i = 0; i < Clients.Length; i++)
                {
                    runs[i].Run.Driver.StepFrame();
                    var seen = Look(runs[i].Run, Clients[i]);
                    Assert.Equal(runs[i].Seen with { Events = seen.Events }, seen);
                }
            }

            // Code started outside both clients' flows has neither engine rather than the last one made.
            Task<GameEngine?> probe;
            using (ExecutionContext.SuppressFlow())
            {
                probe = Task.Run(() => GameEngine.CurrentOrNull);
            }

            Assert.Null(await probe);
        }
        finally
        {
            foreach (var (run, _) in runs) run.Dispose();
        }
    }

    // A new player names himself on the start-up road (basketball) or a returning one logs in (soccer), reaches the
    // menus, wins trophies, keeps the record and opens a screen, at the same time as the other.
    private static (GameRun Run, Seen Seen) Play(Client client, Barrier together)
    {
        var run = new GameRun(basketball: client.Basketball);
        try
        {
            together.SignalAndWait();
            if (client.Basketball)
            {
                run.NewPlayerToMenus(client.Name);
            }
            else
            {
                run.LogIn();
                run.Player(client.Name, wins: 12);
                run.OpenMenus();
            }

            together.SignalAndWait();
            PlayerJSON.Instance.AddTrophies(0, client.Trophies, false);
            PlayerJSON.Instance.SaveToPlayerPrefs(false, false, false);
            MainUiManager.Instance!.ShowScreen(client.Screen);
            run.Driver.StepFrames(3);
            together.SignalAndWait();
            return (run, Look(run, client));
        }
        catch
        {
            together.RemoveParticipant();
            run.Dispose();
            throw;
        }
    }

    private static Seen Look(GameRun run, Client client) => new(
        PlayerJSON.Instance.username, PlayerJSON.Instance.GetTotalTrophies(), LoadApp.IS_BBALL, MainUiManager.currentScreen,
        run.Driver.IsShown(client.Shown), PlayFabManager.Instance?.PlayFabID ?? "", AnalyticsManager.Instance.Events.Count,
        PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref)).username);

    private static Seen Expected(Client client, Seen seen) =>
        new(client.Name, client.Trophies, client.Basketball, client.Screen, true, seen.PlayFabId, seen.Events, client.Name);
}
