/*
 * Separates creating, joining and joining at random; unset is None.
 */
namespace Darevev;

public enum EMatchmakingMode : byte
{
    None = 0,
    Create = 1,
    Join = 2,
    JoinRandom = 3,
}
