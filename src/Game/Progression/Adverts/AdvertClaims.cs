using Quillon.Game.App.Logging;

namespace Quillon.Game.Progression;

/// <summary>
/// Asks the backend whether a watched video's receipt pays: the answer comes on the pump, true only when the backend
/// accepted and recorded the claim.
/// </summary>
public static class AdvertClaims
{
    public static void Claim(string receipt, Action<bool> answered)
    {
        GameLog.Warning("AdvertClaims: this backend cannot check advert receipts, so the video pays nothing");
        answered(false);
    }
}
