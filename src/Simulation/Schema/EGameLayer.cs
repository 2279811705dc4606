/*
 * Numbers the layers explicitly; the values have gaps, for example between 4 and 9.
 */
namespace Quillon.Simulation.Schema;

public enum EGameLayer : int
{
    None = 0,
    Water = 4,
    Figure = 9,
    Ball = 10,
    Goal = 11,
    Wall = 12,
    Gate = 13,
    SpeedArea = 16,
    SpringArea = 17,
    HoopBackboard = 18,
    HoopRim = 19,
}
