/*
 * Advances a frame in place by one tick. Simulate stamps the frame with the input's tick, copies
 * the players' inputs in, stores any player data sent with them, and updates the systems last, so
 * that they run on this tick's inputs and records. The class keeps no state of its own, so a
 * caller can run the same ticks again on another frame, as the sync-test session does.
 */
using System.Buffers.Binary;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Signals;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Sessions;

/// <summary>Runs one tick on a frame: inputs into the slots, player data, then the systems.</summary>
internal static class TickSimulator
{
    public static void Simulate(Frame frame, TickInput input, bool verified, int playerCount)
    {
        frame.IsVerified = verified;
        frame.Number = input.Tick;
        ApplyInputs(frame, input, playerCount);
        TakePlayerData(frame, input, playerCount);
        frame.Systems!.Update(frame);
    }

    private static void ApplyInputs(Frame frame, TickInput input, int playerCount)
    {
        for (var p = 0; p < playerCount; p++)
        {
            if (!input.Present[p])
            {
                LockstepLog.Framework.Error($"Tick {input.Tick}: no input for player {p}; the previous one stays");
                // Only the command is cleared. Input bytes and flags stay as the last tick left
                // them, because the frame is changed in place.
                frame.SetCommand(p, null);
                continue;
            }

            input.InputOf(p).CopyTo(frame.InputBytes(p));
            frame.SetInputFlags(p, input.Flags[p]);
            frame.SetCommand(p, input.Commands[p]);
        }
    }

    private static void TakePlayerData(Frame frame, TickInput input, int playerCount)
    {
        var parser = frame.Model.PlayerDataParser;
        Span<bool> marked = stackalloc bool[playerCount];
        var any = false;
        for (var p = 0; p < playerCount; p++)
        {
            var message = input.PlayerData[p];
            if (message == null || message.Length == 0) continue;
            // A slot flagged as a command is not read as a player data record.
            if ((input.Flags[p] & InputFlags.Command) != 0) continue;
            // The last four bytes carry the actor number, so anything shorter cannot be a record.
            if (parser == null || message.Length < 4) continue;
            object? record;
            try
            {
                record = parser(message);
            }
            catch (Exception)
            {
                // An unreadable message is dropped; the player keeps his older record.
                continue;
            }

            if (record == null) continue;
            var actor = BinaryPrimitives.ReadInt32LittleEndian(message.AsSpan(message.Length - 4));
            frame.PlayerData.Store(p, actor, message, record);
            marked[p] = true;
            any = true;
        }

        // Signals go out in a second pass, after every record of the tick is stored, so a handler
        // called for player 0 can already read player 1's new record.
        if (!any) return;
        for (var p = 0; p < playerCount; p++)
        {
            if (!marked[p]) continue;
            foreach (var target in frame.Signals.Of<ISignalOnPlayerDataSet>())
            {
                try
                {
                    target.OnPlayerDataSet(frame, PlayerRef.FromIndex(p));
                }
                catch (Exception ex)
                {
                    // A throwing handler is logged and the next one still runs; whatever it had
                    // already changed in the frame stays.
                    SystemList.LogHandlerFailure((SystemBase)target, ex);
                }
            }
        }
    }
}
