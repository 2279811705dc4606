/*
 * Repeats the group and the applicant, adding when the application lapses.
 */
namespace Quillon.Services.Backend.Groups;

public sealed record ApplyToGroupResult(EntityKey Group, EntityKey Entity, DateTime ExpiresUtc);
