using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Services.Realtime;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The region button: each click moves the realtime connection to the next region of the list (the first click to
/// the second entry). The list is the local "PHOTON_REGIONS", or the deployment's regions when none is stored.
/// </summary>
public class ChangeServerButton : Component
{
    public Label? text;
    public string[] photonRegions = [];
    public int cur;

    public static string[] Regions()
    {
        var stored = VxUtils.GetPhotonRegions().Where(region => region.Trim().Length > 0).ToArray();
        return stored.Length > 0 ? stored : Darevev.Configuration.RealtimeRegionList.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public void OnClick()
    {
        var region = Darevev.Services.Realtime?.Client?.Region;
        if (string.IsNullOrEmpty(region) || photonRegions.Length == 0)
        {
            return;
        }

        cur = (cur + 1) % photonRegions.Length;
        var chosen = photonRegions[cur];
        Darevev.Log.Warning(Darevev.ELogGroup.General, "Changing region to {0}", chosen);
        Darevev.Services.Realtime!.Connect(PlayFabManager.instance?.PlayFabID, chosen);
    }

    protected override void OnEnable()
    {
        photonRegions = Regions();
        UpdateLabel();
    }

    protected override void OnFixedUpdate() => UpdateLabel();

    /// <summary>A region's code in capitals; the best region the service picks reads as "Auto".</summary>
    public static string RegionName(string region) =>
        (region == RealtimeRegions.None ? GameHost.Localization.Translate("Auto") : region).ToUpperInvariant();

    private void UpdateLabel()
    {
        if (text is null)
        {
            return;
        }

        var region = Darevev.Services.Realtime?.Client?.Region;
        var language = GameHost.Localization.CurrentLanguage;
        // The label is made again only when the region or the language moved (or something else wrote it).
        if (ReferenceEquals(text.Text, _written) && region == _writtenRegion && language == _writtenLanguage)
        {
            return;
        }

        _writtenRegion = region;
        _writtenLanguage = language;
        var shown = string.IsNullOrEmpty(region)
            ? GameHost.Localization.Translate("Connecting").ToUpperInvariant()
            : GameHost.Localization.Translate("Network server").ToUpperInvariant() + ": " + RegionName(region);
        if (text.Text != shown)
        {
            text.Text = shown;
        }

        _written = text.Text;
    }

    private string? _written, _writtenRegion, _writtenLanguage;
}
