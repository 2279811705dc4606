using Quillon.Game.App.Logging;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// Asks the backend whether a watched video's receipt pays. The answer comes on the pump: true only when the backend
/// accepted the receipt as this player's, unexpired and not claimed before, and recorded the claim.
/// </summary>
public static class AdvertClaims
{
    public static void Claim(string receipt, Action<bool> answered)
    {
        if (BackendServices.Current?.Backend is not { } backend)
        {
            GameLog.Warning("AdvertClaims: no backend in this run, so the video pays nothing");
            answered(false);
            return;
        }

        backend.ClaimReward(new ClaimRewardRequest { Kind = RewardClaimKind.AdvertReward, Key = receipt },
            _ => answered(true),
            error =>
            {
                GameLog.Warning("AdvertClaims: the backend refused the video's receipt: " + error.Name + " (" + error.Code + ")");
                answered(false);
            });
    }
}
