/*
 * Single-bit values, so actions combine in one byte: Move | Dash is 3.
 */
namespace Quillon.Simulation.Schema;

[Flags]
public enum EInputAction : byte
{
    None = 0,
    Move = 1,
    Dash = 2,
    SkipReplay = 4,
    FinishGame = 8,
    Special = 16,
}
