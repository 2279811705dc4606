using Quillon.Engine;
namespace Quillon.Game.Progression;

/// <summary>The advert mediator. Adverts are not part of this build, so setting them up does nothing.</summary>
public class AdMediation
{
    private static ref AdMediation? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<AdMediation?> _instanceRun = new();

    public static AdMediation Instance => _instance ??= new AdMediation();

    public void SetupAds()
    {
    }

    /// <summary>No rewarded advert is ever loaded in this build.</summary>
    public bool IsVidAvail => false;

    public void PlayVid(string placement)
    {
    }

    /// <summary>Asks for an interstitial when the advert policy allows one; with no adverts, never.</summary>
    public static void ReqInt()
    {
    }
}
