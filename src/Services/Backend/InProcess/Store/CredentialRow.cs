/*
 * Holds a player's hash with its algorithm, iterations and salt; equality compares arrays by
 * reference.
 */
namespace Quillon.Services.Backend.InProcess.Store;

internal sealed record CredentialRow(string PlayerId, string Algorithm, int Iterations, byte[] Salt, byte[] Hash);
