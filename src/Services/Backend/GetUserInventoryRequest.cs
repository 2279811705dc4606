/*
 * Names no player, because the session alone decides whose inventory is read.
 */
namespace Quillon.Services.Backend;

public sealed record GetUserInventoryRequest
{
    public static GetUserInventoryRequest Instance { get; } = new();
}
