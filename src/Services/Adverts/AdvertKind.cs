/*
 * Tells interstitial adverts from rewarded ones; a default value reads as Interstitial.
 */
namespace Quillon.Services.Adverts;

public enum AdvertKind
{
    Interstitial = 0,
    Rewarded = 1,
}
