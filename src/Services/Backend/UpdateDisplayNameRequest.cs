/*
 * Carries the requested display name; nothing is validated or normalised here.
 */
namespace Quillon.Services.Backend;

public sealed record UpdateDisplayNameRequest(string DisplayName);
