/*
 * Tags a FieldSettings spawn point with the entity it is for.
 */
namespace Quillon.Simulation.Schema;

public enum EEntity : byte
{
    None = 0,
    Ball = 1,
    Figure = 2,
}
