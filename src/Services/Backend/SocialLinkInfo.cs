/*
 * Describes a linked social identity; UserAccountInfo holds null when none is linked.
 */
namespace Quillon.Services.Backend;

public sealed record SocialLinkInfo(string Id, string FullName);
