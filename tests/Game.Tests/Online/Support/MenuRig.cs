/*
 * Drives a whole game run frame by frame until its menus are open and its chat is connected, then
 * lets a test add peers and gather them in a party. Every wait goes through RunUntil, which steps
 * the game until a condition holds or fails the test.
 */
using Darevev;
using Quillon.Game.App.UI;
using Quillon.Game.Online.Parties;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Online.Support;

/// <summary>The whole game logged in and on its menus (its party controller connects it), with peers on its world.</summary>
public sealed class MenuRig : IDisposable
{
    public MenuRig(string name = "Ann", int wins = 3, bool basketball = true)
    {
        Run = new GameRun(basketball);
        Run.LogIn();
        Run.Player(name, wins);
        Run.OpenMenus();
        // Team can still be null here despite its non-null type, hence the pattern check.
        RunUntil(() => Team is { } team && Darevev.Services.Chat is { IsConnected: true }, 10);
    }

    public GameRun Run { get; }

    public Team Team => Darevev.Services.Team!;

    public PhotonKelvora Kelvora => PhotonKelvora.Instance!;

    public MainUiManager Menus => MainUiManager.Live!;

    /// <summary>
    /// Engine time, so the limits below count simulated seconds, not real ones.
    /// </summary>
    public double Seconds => Run.Driver.Engine.Time.UnscaledElapsed;

    public GamePeer Peer(string name)
    {
        var peer = new GamePeer(name);
        RunUntil(() => peer.Chat.IsConnected, 5);
        return peer;
    }

    /// <summary>The game under test makes a party of the code, and each peer joins it and publishes his record.</summary>
    public void Party(string code, int size, bool customGame, params GamePeer[] peers) => Party(code, size, customGame, true, peers);

    public void Party(string code, int size, bool customGame, bool publish, params GamePeer[] peers)
    {
        Team.Create(code, size, customGame);
        RunUntil(() => Team.Players.Count == 1, 6);
        foreach (var peer in peers)
        {
            peer.Team.Join(code, size, customGame);
            // Two are enough here: the maker and the peer himself. The full count is awaited after
            // the loop.
            RunUntil(() => peer.Team.Players.Count >= 2, 6);
        }

        // With two peers, the game and both of them must each see 1 + 2 = 3 players before records
        // are published.
        RunUntil(() => Team.Players.Count == 1 + peers.Length && peers.All(peer => peer.Team.Players.Count == 1 + peers.Length), 6);
        foreach (var peer in peers.Where(_ => publish))
        {
            peer.Publish("HOME");
        }

        Step(0.2);
    }

    public void Step(double seconds = 0.1) => Run.Driver.StepSeconds(seconds);

    /// <summary>
    /// Tests the condition before stepping, so one that already holds returns 0 without running a
    /// frame.
    /// </summary>
    public double RunUntil(Func<bool> condition, double mostSeconds)
    {
        var start = Seconds;
        while (!condition())
        {
            Assert.True(Seconds - start < mostSeconds, $"the condition did not hold within {mostSeconds} s");
            Run.Driver.StepFrame();
        }

        return Seconds - start;
    }

    public void Dispose() => Run.Dispose();
}
