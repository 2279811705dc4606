using Quillon.Game.App.Records;
using Quillon.Engine;

namespace Quillon.Game.Progression;

/// <summary>The token pool: tokens a player may still earn, moved into game-bag progress as matches are played.</summary>
public class TokenManager
{
    /// <summary>The token pool a new player starts with.</summary>
    public const int MAX_TOKENS = 200;

    private static ref TokenManager? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<TokenManager?> _instanceRun = new();

    public static TokenManager Instance => _instance ??= new TokenManager();

    /// <summary>Moves as many of the requested tokens as the pool holds into game-bag progress; answers how many moved.</summary>
    public int ConsumeTokens(int requested)
    {
        var player = PlayerJSON.Instance;
        int moved = Math.Max(0, Math.Min(requested, player.availableTokens));
        player.availableTokens -= moved;
        player.tokens += moved;
        player.SaveToPlayerPrefs(true, false, false);
        return moved;
    }
}
