namespace Quillon.Game.Progression;

public class TokenManager
{
    /// <summary>The token pool a new player starts with.</summary>
    public const int MAX_TOKENS = 200;
}
