/*
 * Runs the fixture's small game, with its state kept in the frame and none in the system. OnInit
 * creates the score and the movers, and Update then steers each mover by its owner's input,
 * handles walls and goals, and records chat commands. OnPlayerDataSet logs arriving player data in
 * the same score, which therefore has to exist first.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Signals;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>Moves 9 entities by their owners' inputs, bounces them off walls and scores goals.</summary>
public sealed unsafe class MoverSystem : SystemBase, ISignalOnPlayerDataSet
{
    public const int Movers = 9;

    public override void OnInit(Frame frame)
    {
        frame.CreateSingleton(new Score());
        for (var i = 0; i < Movers; i++)
        {
            var e = frame.Create();
            // Owners are dealt out in turn: with two players, movers 0, 2, 4, 6 and 8 belong to
            // player 0 and the rest to player 1. X starts at 0 to 8, inside the walls at 10.
            frame.Add(e, new Mover { Position = new FPVector2(FP.FromInt(i), FP.Zero), Owner = PlayerRef.FromIndex(i % frame.SessionConfig!.PlayerCount) });
        }
    }

    public override void Update(Frame frame)
    {
        frame.GetGlobals<FixtureGlobals>().Ticks++;
        var score = frame.GetSingletonPointer<Score>();
        var dt = frame.FrameworkGlobals.DeltaTime;
        var wall = FP.FromInt(10);
        var filter = frame.Filter<Mover>();
        while (filter.NextUnsafe(out var e, out Mover* m))
        {
            var input = frame.GetPlayerInput<FixtureInput>(m->Owner.Index);
            // Input is an acceleration: an X of 3 adds 3/16 to the velocity on each update.
            m->Velocity += new FPVector2(FP.FromInt(input.X), FP.FromInt(input.Y)) / 16;
            m->Position += m->Velocity * dt;
            if (m->Position.X > wall || m->Position.X < -wall)
            {
                m->Velocity = new FPVector2(-m->Velocity.X, m->Velocity.Y);
                // Putting the mover back on the wall keeps it from counting as outside again on
                // the next update and having its velocity turned back outwards. The test is
                // strict, so standing exactly on the wall is no bounce.
                m->Position = new FPVector2(m->Position.X > wall ? wall : -wall, m->Position.Y);
                m->Bounces++;
                frame.Events.Raise<BounceEvent>();
            }

            if (m->Position.Y > FP.FromInt(8) || m->Position.Y < FP.FromInt(-8))
            {
                m->Position = new FPVector2(m->Position.X, FP.Zero);
                m->Velocity = FPVector2.Zero;
                score->Total++;
                var goal = frame.Events.Raise<GoalEvent>();
                // The score has already risen, so the frame's state does not depend on whether
                // Raise returned an event to fill in.
                if (goal != null) goal.Mover = e.Index;
            }
        }

        for (var p = 0; p < frame.SessionConfig!.PlayerCount; p++)
        {
            // Players are visited in index order, so if several chat in one tick, LastChat keeps
            // the code of the highest index.
            if (frame.GetPlayerCommand(p) is ChatCommand chat)
            {
                score->LastChat = chat.Code;
                score->Chats++;
            }
        }
    }

    public void OnPlayerDataSet(Frame frame, PlayerRef player)
    {
        var stored = 0;
        for (var p = 0; p < frame.PlayerCount; p++)
        {
            if (frame.PlayerData.Has(p)) stored++;
        }

        ref var score = ref frame.GetSingleton<Score>();
        // Appends two decimal digits per call, the player's index plus one and the number of
        // players with data so far. Player 0 and then player 1 give 11 and then 1122, so the value
        // records the order of arrival as well.
        score.PlayersWithData = score.PlayersWithData * 100 + (player.Index + 1) * 10 + stored;
    }
}
