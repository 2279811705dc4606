namespace Quillon.Services.Backend;

/// <summary>The rewards the backend grants by its own rule, each at most once per account and key.</summary>
public enum RewardClaimKind
{
    /// <summary>Following one of the game's channels; the key is the channel ("Twitch", "Twitter", "Instagram", "Discord").</summary>
    ChannelGold = 0,

    /// <summary>Adding a recovery e-mail to the account; no key.</summary>
    RecoveryGold = 1,

    /// <summary>The reward of a finished season; the key is the finished version of the season leaderboard.</summary>
    SeasonReward = 2,

    /// <summary>A rewarded video watched to the end; the key is the receipt the advert service wrote for it.</summary>
    AdvertReward = 3,
}
