/*
 * Ties a stored session to its player, with expiry held as ticks.
 */
namespace Quillon.Services.Backend.InProcess.Store;

internal sealed record SessionRow(string PlayerId, long ExpiresTicks);
