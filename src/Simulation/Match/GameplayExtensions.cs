/*
 * Maps a mode value from the settings to one shared mode object; GameplayDuel can be shared
 * because it keeps its match state in the GameplayFields passed in.
 */
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match;

public static class GameplayExtensions
{
    private static readonly GameplayDuel Duel = new();
    private static readonly GameplayFree Free = new();

    public static IGameplay GetImplementation(this EGameplay logic) => logic switch
    {
        EGameplay.Duel => Duel,
        EGameplay.Free => Free,
        _ => throw new ArgumentOutOfRangeException(nameof(logic), logic, "GameplayExtensions.GetImplementation: no match mode for this value"),
    };
}
