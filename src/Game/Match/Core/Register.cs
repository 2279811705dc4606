using Quillon.Lockstep.Entities;

namespace Zozaz;

/// <summary>
/// One context's map from simulation entities to their views: each figure view with its seat and figure entities,
/// each ball view with its ball entity, the local player's figure view and the ball view. The lists run parallel:
/// position k of the first three describes one figure view, of the last two one ball view.
/// </summary>
public sealed class Register
{
    private readonly List<EntityRef> _activeGhosts = new();
    private readonly List<EntityRef> _activeFigures = new();
    private readonly List<Player> _activePlayers = new();
    private readonly List<EntityRef> _activeBalls = new();
    private readonly List<Orb> _activeOrbs = new();

    /// <summary>The local player's figure view: the local view added or updated last.</summary>
    public Player? Player { get; private set; }

    public Orb? Orb { get; private set; }

    /// <summary>The register's own list of figure views, not a copy.</summary>
    public List<Player> ActivePlayers => _activePlayers;

    public IReadOnlyList<Orb> ActiveOrbs => _activeOrbs;

    public void Add(EntityRef ghost, EntityRef figure, Player player)
    {
        _activeGhosts.Add(ghost);
        _activeFigures.Add(figure);
        _activePlayers.Add(player);
        if (player.IsLocal) Player = player;
    }

    public void Update(EntityRef ghost, EntityRef figure, Player player)
    {
        int at = _activePlayers.IndexOf(player);
        if (at >= 0)
        {
            _activeGhosts[at] = ghost;
            _activeFigures[at] = figure;
        }

        if (player.IsLocal) Player = player;
    }

    public void Remove(Player player)
    {
        int at = _activePlayers.IndexOf(player);
        if (at >= 0)
        {
            _activeGhosts.RemoveAt(at);
            _activeFigures.RemoveAt(at);
            _activePlayers.RemoveAt(at);
        }

        if (ReferenceEquals(Player, player)) Player = null;
    }

    public void Add(EntityRef ball, Orb orb)
    {
        _activeBalls.Add(ball);
        _activeOrbs.Add(orb);
        Orb = orb;
    }

    public void Remove(Orb orb)
    {
        int at = _activeOrbs.IndexOf(orb);
        if (at >= 0)
        {
            _activeBalls.RemoveAt(at);
            _activeOrbs.RemoveAt(at);
        }

        Orb = _activeOrbs.Count > 0 ? _activeOrbs[0] : null;
    }

    public Player? FindPlayerByFigure(EntityRef figure)
    {
        int at = _activeFigures.IndexOf(figure);
        return at >= 0 ? _activePlayers[at] : null;
    }

    public Player? FindPlayerByGhost(EntityRef ghost)
    {
        int at = _activeGhosts.IndexOf(ghost);
        return at >= 0 ? _activePlayers[at] : null;
    }

    public Orb? FindOrbByBall(EntityRef ball)
    {
        int at = _activeBalls.IndexOf(ball);
        return at >= 0 ? _activeOrbs[at] : null;
    }

    public void Deinitialize()
    {
        Player = null;
        Orb = null;
        _activeGhosts.Clear();
        _activeFigures.Clear();
        _activePlayers.Clear();
        _activeBalls.Clear();
        _activeOrbs.Clear();
    }
}
