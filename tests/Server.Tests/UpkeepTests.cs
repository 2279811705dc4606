/*
 * Leaves a room and an unused relay ticket behind on a host that runs on a hand-set clock, then
 * checks that the host's Upkeep alone ends each of them at its own deadline. The player is
 * disposed first, so the room holds only an absent member, and the clock is then stepped through a
 * table of moments around both lifetimes.
 */
using System.Diagnostics;
using Quillon.Services.Realtime;
using Quillon.Services.Relay;
using Quillon.Services.Time;

namespace Quillon.Server.Tests;

/// <summary>The host's upkeep settles the deadlines its clock has made due while no one makes any call.</summary>
public sealed class UpkeepTests
{
    [Fact]
    public async Task A_left_room_and_an_unused_relay_ticket_end_on_the_upkeep_at_their_deadline_with_no_call_made()
    {
        var clock = new ManualServiceClock(new DateTime(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc));
        await using var host = await HostFixture.StartAsync(clock);
        using (var player = host.Player("leaver"))
        {
            player.LogIn("device-leaver");
            player.ConnectRealtime();
            player.Expect<RealtimeRoom>((ok, fail) => player.Realtime.CreateRoom(new CreateRoomRequest { Name = "left", Options = new RoomOptions { MaxPlayers = 2, Plugins = [LockstepRelayPlugin.PluginName] } }, ok, fail));
        }

        // His socket is gone: he is an inactive member. And a relay ticket no one takes up.
        host.Host.Tickets.Issue("left#1", "nobody");
        // Sockets close in real time, so this wait is measured with a Stopwatch; the manual clock
        // stands still here and could not time it out.
        var waited = Stopwatch.StartNew();
        while (host.Host.OpenSockets > 0)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), "the socket did not end");
            await Task.Delay(10);
        }

        Assert.Equal(1, host.Host.World.Relay.RoomCount);
        Assert.Equal(1, host.Host.Tickets.Live);
        var ticketLife = TimeSpan.FromSeconds(host.Host.Settings.RelayTicketSeconds);
        var memberLife = TimeSpan.FromSeconds(host.Host.Settings.PlayerTimeToLiveSeconds);
        // Each row holds a time after the start and the counts expected then. A ticket still lives
        // one second before its lifetime and is gone exactly at it. The rows run forward only if
        // the ticket's lifetime is the shorter one.
        var deadlines = new (TimeSpan At, int Tickets, int Rooms)[]
        {
            (ticketLife - TimeSpan.FromSeconds(1), 1, 1),
            (ticketLife, 0, 1),
            (memberLife - TimeSpan.FromSeconds(1), 0, 1),
            (memberLife, 0, 0),
        };

        // The clock has not been set since the ticket was issued, so this is also the moment both
        // lifetimes began.
        var start = clock.UtcNow;
        foreach (var (at, tickets, rooms) in deadlines)
        {
            clock.Set(start + at);
            host.Host.Upkeep();
            Assert.True(tickets == host.Host.Tickets.Live, $"at {at}: {host.Host.Tickets.Live} tickets, {tickets} expected");
            Assert.True(rooms == host.Host.World.Relay.RoomCount, $"at {at}: {host.Host.World.Relay.RoomCount} rooms, {rooms} expected");
        }
    }
}
