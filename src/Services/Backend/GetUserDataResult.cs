/*
 * Carries data records by key, with their owner's id and the data version.
 */
namespace Quillon.Services.Backend;

public sealed record GetUserDataResult(string PlayFabId, IReadOnlyDictionary<string, UserDataRecord> Data, long DataVersion);
