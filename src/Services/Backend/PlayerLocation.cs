/*
 * Pairs a login time with its country code, which may be null.
 */
namespace Quillon.Services.Backend;

public sealed record PlayerLocation(string? CountryCode, DateTime LastLoginUtc);
