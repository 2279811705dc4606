namespace Darevev;

/// <summary>A party member as the rest of the game sees it.</summary>
public interface IPlayer
{
    string UserID { get; }

    string? UserName { get; }
}
