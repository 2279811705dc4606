namespace Quillon.Game.Progression;

/// <summary>The advert mediator. Adverts come with the economy's work; until then no interstitial is ever asked for.</summary>
public static class AdMediation
{
    /// <summary>Asks for an interstitial when the advert policy allows one; none does yet.</summary>
    public static void ReqInt()
    {
    }
}
