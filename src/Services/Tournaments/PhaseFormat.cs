namespace Quillon.Services.Tournaments;

/// <summary>How a phase pairs its teams. Dynamic brackets are named by the service but never authored here.</summary>
public enum PhaseFormat
{
    Unknown = 0,
    Arena = 1,
    SingleElimination = 2,
    RoundRobin = 3,
    DoubleElimination = 4,
    Dynamic = 5,
}
