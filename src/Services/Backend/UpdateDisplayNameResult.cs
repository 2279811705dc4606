/*
 * Returns a display name to the caller after an update.
 */
namespace Quillon.Services.Backend;

public sealed record UpdateDisplayNameResult(string DisplayName);
