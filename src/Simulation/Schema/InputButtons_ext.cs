/*
 * Tests, sets and clears bit masks, returning a new value and leaving the argument unchanged.
 */
namespace Quillon.Simulation.Schema;

#pragma warning disable IDE1006
public static class InputButtons_ext
#pragma warning restore IDE1006
{
    /// <summary>
    /// Every bit of flag must be set, so a zero flag gives true.
    /// </summary>
    public static bool IsFlagSet(this InputButtons value, InputButtons flag) => (value & flag) == flag;

    public static InputButtons SetFlag(this InputButtons value, InputButtons flag) => value | flag;

    public static InputButtons ClearFlag(this InputButtons value, InputButtons flag) => value & ~flag;
}
