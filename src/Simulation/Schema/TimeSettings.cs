namespace Quillon.Simulation.Schema;

/// <summary>Phase lengths of a match, in whole seconds.</summary>
public sealed class TimeSettings
{
    public int MaxWaitForPlayers;
    public int Preparation;
    public int AfterPrepration;
    public int Warmup;
    public int Score;
    public int Replay;
}
