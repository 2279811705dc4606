/*
 * Carries a login's result: the player, whether newly created, and any previous login time.
 */
namespace Quillon.Services.Backend.InProcess.Store;

internal sealed record LoginRow(string PlayerId, bool NewlyCreated, DateTime? PreviousLoginUtc);
