namespace Quillon.Services.Backend;

/// <summary>Who may read a user-data entry: only its owner, or every logged-in player.</summary>
public enum UserDataPermission
{
    Private = 0,
    Public = 1,
}
