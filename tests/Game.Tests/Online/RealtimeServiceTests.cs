/*
 * Tests how the realtime service opens, moves, loses and regains its connection, using players in
 * a simulated world whose clock moves only when a test runs it. IsConnecting tells whether the
 * service's connection routine is running, and IsConnected whether it got in. Each test acts on
 * the service or on the client beneath it, runs the world, and then checks those flags, the region
 * or the log. The expected waits come from two times: 8 s for one attempt and 5 s before a retry.
 */
using Quillon.Services.Realtime;

namespace Quillon.Game.Tests.Online;

/// <summary>The realtime service: connecting as the backend player, switching regions, and reconnecting by itself.</summary>
public sealed class RealtimeServiceTests : IDisposable
{
    private readonly OnlineTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("an empty user id", false)]
    [InlineData("the same user id and region again, connected", false)]
    [InlineData("the same user id and region again, not yet connected", false)]
    [InlineData("a new user id", true)]
    public void Connect_starts_a_connection_only_for_a_user_id_and_a_change(string situation, bool starts)
    {
        var ann = _world.Player("ann");
        if (situation.Contains("same", StringComparison.Ordinal))
        {
            ann.Realtime.Connect(ann.Id, "none");
            // "not yet connected" ends with "connected" too, hence the second condition.
            if (situation.EndsWith("connected", StringComparison.Ordinal) && !situation.Contains("not yet", StringComparison.Ordinal))
            {
                // Waits for the routine to finish as well, so that IsConnecting is false before
                // the repeated call.
                _world.RunUntil(() => ann.Realtime.IsConnected && !ann.Realtime.IsConnecting, 10);
            }
        }

        var routineBefore = ann.Realtime.IsConnecting;
        var stateBefore = ann.Client.State;
        ann.Realtime.Connect(situation == "an empty user id" ? "" : ann.Id, "none");

        // Counts as a start only if the routine was not already running. In the "not yet
        // connected" row it was, so the unchanged client state is the real evidence there.
        Assert.Equal(starts, ann.Realtime.IsConnecting && !routineBefore);
        if (!starts)
        {
            Assert.Equal(stateBefore, ann.Client.State);
        }
    }

    [Fact]
    public void A_connection_is_made_with_the_backend_id_and_its_ticket_and_a_placeholder_id_never_gets_in()
    {
        var ann = _world.Player("ann");
        ann.Realtime.Connect("00000", "none");
        // Just longer than the 8 s an attempt waits, so the failure is logged before any retry
        // begins.
        _world.Run(9);
        Assert.False(ann.Realtime.IsConnected);
        Assert.Contains(_world.LogText, line => line.Contains("NotAuthenticated", StringComparison.Ordinal));
        Assert.Contains(_world.LogText, line => line.Contains("Failed to connect!", StringComparison.Ordinal));
        // Neither the ticket nor the app id may appear in the log, even when connecting fails.
        Assert.DoesNotContain(_world.LogText, line => line.Contains(ann.Ticket, StringComparison.Ordinal) || line.Contains(Darevev.Configuration.RealtimeAppID, StringComparison.Ordinal));

        ann.Realtime.Connect(ann.Id, "none");
        _world.RunUntil(() => ann.Realtime.IsConnected, 10);
        Assert.Equal(ann.Id, ann.Client.UserId);
        Assert.Contains(_world.LogText, line => line.Contains("Connected to Realtime.", StringComparison.Ordinal));
    }

    [Fact]
    public void Another_region_while_connected_disconnects_first_and_then_connects_there()
    {
        var ann = _world.Connected("ann");
        Assert.Equal("none", ann.Client.Region);

        ann.Realtime.Connect(ann.Id, "eu");
        // Both conditions are needed: IsConnected is still true from the old region when the wait
        // begins.
        _world.RunUntil(() => ann.Realtime.IsConnected && ann.Client.Region == "eu", 15);

        Assert.Equal("eu", ann.Realtime.Region);
        Assert.Contains(_world.LogText, line => line.Contains("Disconnecting from Realtime", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_lost_connection_is_made_again_after_just_over_5_s_even_while_the_game_is_paused(float timeScale)
    {
        var ann = _world.Connected("ann");
        _world.Host.Engine.Time.TimeScale = timeScale;

        // Drops the client without telling the service, which therefore keeps its user id and
        // treats the connection as lost.
        ann.Client.Disconnect();
        var waited = _world.RunUntil(() => ann.Realtime.IsConnecting, 10);
        _world.RunUntil(() => ann.Realtime.IsConnected, 10);

        // The wait is the same at time scale 0, so the timer does not run on game time. The
        // margins are half a frame below 5 s and three frames above.
        Assert.InRange(waited, 5.0 - OnlineTestWorld.FrameSeconds / 2, 5.0 + 3 * OnlineTestWorld.FrameSeconds);
    }

    [Fact]
    public void Without_a_user_id_the_service_never_reconnects_and_after_Disconnect_the_region_reads_none()
    {
        var ann = _world.Connected("ann", "eu");

        ann.Realtime.Disconnect();
        // Far longer than the 5 s timer, so a reconnect would have shown. Disconnect clears the
        // user id, and that is what keeps the timer from acting.
        _world.Run(20);

        Assert.False(ann.Realtime.IsConnected);
        Assert.False(ann.Realtime.IsConnecting);
        Assert.True(string.IsNullOrEmpty(ann.Realtime.UserID));
        Assert.Equal("none", ann.Realtime.Region);
        ann.Realtime.Connect(ann.Id, "none");
        Assert.True(ann.Realtime.IsConnecting);
    }

    [Fact]
    public void A_running_connection_routine_is_never_doubled_by_the_reconnect_timer()
    {
        var ann = _world.Player("ann");
        ann.Ticket = "not the ticket";
        ann.Realtime.Connect(ann.Id, "none");

        // Refused every time: one attempt waits 8 s and the timer 5 s more, so attempts start at 0, about 13 and 26 s.
        _world.Run(27);

        // The attempts fail at about 8 and 21 s. The third, begun at about 26 s, is still waiting
        // at 27, so there are three starts but two failures.
        Assert.Equal(2, _world.LogText.Count(line => line.Contains("Failed to connect!", StringComparison.Ordinal)));
        Assert.Equal(3, _world.LogText.Count(line => line.Contains("Connecting to Realtime.", StringComparison.Ordinal)));
    }
}
