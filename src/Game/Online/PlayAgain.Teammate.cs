namespace Quillon.Game.Online;

public static partial class PlayAgain
{
    /// <summary>One player of the side: his name as shown in the match, his backend id (empty for a bot) and his champion.</summary>
    public readonly record struct Teammate(string username, string id, int character);
}
