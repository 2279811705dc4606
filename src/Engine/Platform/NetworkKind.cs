/*
 * Names the connection states; an unset value reads as NotReachable, being 0.
 */
namespace Quillon.Engine.Platform;

public enum NetworkKind
{
    NotReachable = 0,
    ViaCarrierData = 1,
    ViaLocalArea = 2,
}
