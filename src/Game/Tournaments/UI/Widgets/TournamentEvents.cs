using Quillon.Engine.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tournaments.UI.Widgets;

/// <summary>The listeners of one kind of tournament choice, bound where the scene is put together.</summary>
public abstract class TournamentEvent<T>
{
    private readonly WidgetEvent<T> _listeners = new();

    public int ListenerCount => _listeners.ListenerCount;

    public void AddListener(Action<T> listener) => _listeners.AddListener(listener);

    public void RemoveListener(Action<T> listener) => _listeners.RemoveListener(listener);

    public void Invoke(T payload) => _listeners.Invoke(payload);
}

/// <summary>A chosen tournament: a list row's open action.</summary>
public sealed class TournamentActionEvent : TournamentEvent<TournamentRecord>
{
}

/// <summary>A chosen phase of a tournament: the open-bracket, open-arena and open-round-robin actions.</summary>
public sealed class TournamentPhaseActionEvent : TournamentEvent<(TournamentRecord Tournament, int PhaseId)>
{
}

/// <summary>A chosen group of a phase: the score view's open-round-robin action.</summary>
public sealed class TournamentPhaseGroupActionEvent : TournamentEvent<(TournamentRecord Tournament, int PhaseId, int GroupId)>
{
}

/// <summary>A chosen match: join, leave and show-detail actions.</summary>
public sealed class TournamentMatchActionEvent : TournamentEvent<(TournamentRecord Tournament, TournamentMatch Match)>
{
}
