namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>A live invitation or application: who, to which group, in which role, until when.</summary>
internal sealed record GroupRequestRow(string GroupId, string GroupName, string PlayerId, string Kind, string RoleId, DateTime ExpiresUtc);
