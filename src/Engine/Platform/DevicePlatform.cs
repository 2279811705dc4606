/*
 * Gives the platforms fixed numbers, with Other as the default value.
 */
namespace Quillon.Engine.Platform;

public enum DevicePlatform
{
    Other = 0,
    Linux = 1,
    Windows = 2,
    MacOS = 3,
    Android = 4,
    IPhone = 5,
}
