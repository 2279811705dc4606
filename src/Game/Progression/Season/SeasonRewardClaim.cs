using System.Globalization;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Services.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// The season reward is the backend's to grant, by the place the server holds for the account on the finished
/// season, whatever the record's copy of that place says. The season-end modal sends the claim and follows the
/// answer: a grant or an earlier claim (or no place at all) ends the season's results with nothing more to pay,
/// while a connection problem keeps them, so the claim can be made again.
/// </summary>
public static class SeasonRewardClaim
{
    /// <summary>The season that just ended: the record already holds the new version when the modal opens.</summary>
    public static int FinishedVersion(PlayerJSON player) => player.trophyLbVer - 1;

    public static void Send(PlayerJSON player, Action<RewardAnswer> answered)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(answered);
        if (PlayFabManager.Instance is not { } backend)
        {
            answered(RewardAnswer.ConnectionProblem);
            return;
        }

        backend.ClaimReward(RewardClaimKind.SeasonReward, FinishedVersion(player).ToString(CultureInfo.InvariantCulture), (answer, _) =>
        {
            if (answer != RewardAnswer.ConnectionProblem)
            {
                player.trophyLbCompletedShowResults = false;
                player.SaveToPlayerPrefs(true, false, false);
            }

            answered(answer);
        });
    }
}
