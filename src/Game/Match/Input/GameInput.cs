using Quillon.Lockstep.Inputs;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// The local player's input of every tick. The match's controls come with the match play; until then the local
/// player sends no steering, and once the simulation's idle time has run out a bot plays the local figure.
/// </summary>
public sealed class GameInput
{
    private GameContext? _context;

    public GameContext? Context => _context;

    public void SetContext(GameContext context) => _context = context;

    public void ClearContext() => _context = null;

    /// <summary>Answers a poll of the session: an empty input, repeated should a tick need it again.</summary>
    public void PollInput(InputPoll poll) => AnswerEmpty(poll);

    public static void AnswerEmpty(InputPoll poll) => poll.SetInput(default(Input), InputFlags.Repeatable);
}
