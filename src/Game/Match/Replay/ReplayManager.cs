namespace Zozaz;

/// <summary>
/// The instant goal replays of a live match. The replays themselves come with the replay work; the manager makes
/// the live session record its snapshots, so that they are there when it does.
/// </summary>
public sealed class ReplayManager
{
    private GameContext? _context;

    public GameContext? Context => _context;

    public void Bind(GameContext context) => _context = context;

    public void Tick()
    {
    }

    public void Deinitialize(bool isQuitting) => _context = null;
}
