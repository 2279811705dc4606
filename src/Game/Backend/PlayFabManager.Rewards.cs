using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend;

/// <summary>How the backend answered a prize code or a reward claim, as the screens tell it.</summary>
public enum RewardAnswer
{
    /// <summary>Granted: the items are in the inventory, and the consume that books them is under way.</summary>
    Granted = 0,

    /// <summary>The account had it already; nothing was granted again.</summary>
    AlreadyClaimed = 1,

    /// <summary>The backend refused by its rule (an unknown or expired code, no recovery e-mail, no place in the season).</summary>
    Refused = 2,

    /// <summary>No answer of the backend's rules: no session, no connection, or a backend fault; worth trying again.</summary>
    ConnectionProblem = 3,
}

// Rewards the backend decides: the game asks, and books only what the backend put into the inventory, by consuming
// it as every granted item is consumed, so a reward is never the client's word.
public partial class PlayFabManager
{
    /// <summary>
    /// Sends a typed prize code. On a grant the inventory is downloaded and consumed after
    /// <paramref name="consumeDelaySeconds"/> (the pending rewards are booked from there); the answer comes on the
    /// main thread, and at once as a connection problem without a session.
    /// </summary>
    public void RedeemCoupon(string code, Action<RewardAnswer, RedeemCouponResult?> answered, float consumeDelaySeconds = 1f)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (!CanAskForRewards("RedeemCoupon") || Client is not { } client)
        {
            answered(RewardAnswer.ConnectionProblem, null);
            return;
        }

        client.RedeemCoupon(new RedeemCouponRequest { CatalogVersion = "1", CouponCode = code ?? string.Empty }, result =>
        {
            ConsumeGranted(result.GrantedItems, consumeDelaySeconds);
            answered(RewardAnswer.Granted, result);
        }, error => answered(Classify("RedeemCoupon", error), null));
    }

    /// <summary>Claims a reward of the backend's own rule (channel, recovery, season, advert receipt); as <see cref="RedeemCoupon"/>.</summary>
    public void ClaimReward(RewardClaimKind kind, string key, Action<RewardAnswer, ClaimRewardResult?> answered, float consumeDelaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (!CanAskForRewards("ClaimReward") || Client is not { } client)
        {
            answered(RewardAnswer.ConnectionProblem, null);
            return;
        }

        client.ClaimReward(new ClaimRewardRequest { Kind = kind, Key = key ?? string.Empty }, result =>
        {
            ConsumeGranted(result.GrantedItems, consumeDelaySeconds);
            answered(RewardAnswer.Granted, result);
        }, error => answered(Classify("ClaimReward(" + kind + ")", error), null));
    }

    private bool CanAskForRewards(string operation)
    {
        if (IsClientLoggedIn && !_writesHeld)
        {
            return true;
        }

        Log.Info("PlayFabManager." + operation + "(): no session to ask with");
        return false;
    }

    private void ConsumeGranted(IReadOnlyList<ItemInstance> granted, float delaySeconds)
    {
        if (granted.Count == 0)
        {
            return;
        }

        if (delaySeconds <= 0f || !IsAlive)
        {
            DownloadAndConsumeInventory();
            return;
        }

        StartRoutine(ConsumeAfter(delaySeconds));
    }

    private System.Collections.IEnumerator ConsumeAfter(float seconds)
    {
        yield return new Quillon.Engine.Routines.WaitSeconds(seconds);
        DownloadAndConsumeInventory();
    }

    private RewardAnswer Classify(string operation, ServiceError error)
    {
        Log.Info("PlayFabManager." + operation + "(): " + ServiceErrorCode.NameOf(error.Code));
        return error.Code switch
        {
            ServiceErrorCode.AlreadyClaimed => RewardAnswer.AlreadyClaimed,
            _ when ServiceErrorCode.IsConnectionProblem(error.Code) || ServiceErrorCode.IsServerFault(error.Code)
                || error.Code is ServiceErrorCode.NotAuthenticated or ServiceErrorCode.SessionExpired or ServiceErrorCode.RateLimited => RewardAnswer.ConnectionProblem,
            _ => RewardAnswer.Refused,
        };
    }
}
