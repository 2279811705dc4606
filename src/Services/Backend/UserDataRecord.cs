/*
 * Holds one user-data value with its read permission and last write time.
 */
namespace Quillon.Services.Backend;

public sealed record UserDataRecord(string Value, UserDataPermission Permission, DateTime LastUpdatedUtc);
