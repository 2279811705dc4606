/*
 * Casts a layer to its number, for example Ball to 10.
 */
namespace Quillon.Simulation.Schema;

public static class EGameLayerExtensions
{
    public static int ToInt(this EGameLayer layer) => (int)layer;
}
