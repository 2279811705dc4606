namespace Quillon.Game.App.Records;

// What the adverts count on the record.
public partial class PlayerJSON
{
    /// <summary>Adds the revenue the advert client reported for one video; saved with the next save.</summary>
    public void AddAdvertRevenue(double revenue)
    {
        if (double.IsFinite(revenue) && revenue > 0) adRev += revenue;
    }

    /// <summary>Counts one ended rewarded video, saved at once with the upload queued; the new count.</summary>
    public int CountRewardedAdvert()
    {
        totalRewAds++;
        SaveToPlayerPrefs(true, false, false);
        return totalRewAds;
    }
}
