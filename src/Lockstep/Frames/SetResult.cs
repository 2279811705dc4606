/*
 * Tells whether a component write added, updated or was refused, and why.
 */
namespace Quillon.Lockstep.Frames;

public enum SetResult
{
    ComponentAdded = 0,
    ComponentUpdated = 1,
    EntityDoesNotExist = 2,
    SingletonExists = 3,
    CapacityFull = 4,
}
