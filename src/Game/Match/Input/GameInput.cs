using Quillon.Lockstep.Inputs;
using Quillon.Simulation.Match.Commands;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// The local player's input of every tick. The match's controls come with the match play; until then the local
/// player sends no steering, and once the simulation's idle time has run out a bot plays the local figure. A skip
/// of the goal replay asked for (by the replay overlay) leaves as one command with the next poll of the local player.
/// </summary>
public sealed class GameInput
{
    private GameContext? _context;

    public GameContext? Context => _context;

    /// <summary>A skip of the running goal replay was asked for; the next poll of the local player sends it and clears it.</summary>
    public bool SkipReplay { get; set; }

    public void SetContext(GameContext context) => _context = context;

    public void ClearContext() => _context = null;

    /// <summary>Answers a poll of the session: an empty input, repeated should a tick need it again.</summary>
    public void PollInput(InputPoll poll)
    {
        if (SkipReplay && _context is { HasRunner: true } context && context.LocalPlayer.IsValid && poll.Player == context.LocalPlayer.Index)
        {
            context.Runner!.Session.SendCommand(poll.Player, new SkipReplayCommand());
            SkipReplay = false;
        }

        AnswerEmpty(poll);
    }

    public static void AnswerEmpty(InputPoll poll) => poll.SetInput(default(Input), InputFlags.Repeatable);
}
