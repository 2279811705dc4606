/*
 * Adds only the mode tag to the inherited team sizes.
 */
namespace Quillon.Simulation.Schema;

public sealed class GameplaySettingsFree : GameplaySettings
{
    public override EGameplay Logic => EGameplay.Free;
}
