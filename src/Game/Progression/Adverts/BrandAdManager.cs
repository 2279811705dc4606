using Quillon.Engine.Objects;

namespace Quillon.Game.Progression;

/// <summary>
/// Holds the brand adverts placed in a scene. None of them is ours to show, so they go as soon as the holder
/// starts; the clock's hidden taps and <see cref="DestroyAds"/> remove any placed later.
/// </summary>
public sealed class BrandAdManager : Component
{
    public List<SceneObject> ads = new();
    public int clockClicks;
    public int clockClicksToDestroyAds = 5;

    protected override void OnStart() => DestroyAds();

    public void ClockOnClick()
    {
        clockClicks++;
        if (clockClicks >= clockClicksToDestroyAds) DestroyAds();
    }

    public void DestroyAds()
    {
        foreach (var ad in ads)
        {
            if (ad is { IsAlive: true }) SceneObject.Destroy(ad);
        }
    }
}
