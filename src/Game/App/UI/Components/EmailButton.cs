using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Components;

/// <summary>
/// The support mail button, with the support id shown beside it. The mail's subject and the values it carries
/// (record counts, region, ids) are percent-encoded, so no value can break the address or add to it.
/// </summary>
public class EmailButton : Component
{
    public string addressAndroid = string.Empty;
    public string addressIOS = string.Empty;
    public string subject = string.Empty;
    public string addressAndroidBball = string.Empty;
    public string addressIOSBball = string.Empty;
    public Label? supportIdText;
    public string supportId = string.Empty;

    /// <summary>The mail address with its subject and the player's support details.</summary>
    public string MailLink()
    {
        var player = PlayerJSON.Instance;
        string region = Darevev.Services.Realtime?.Region ?? string.Empty;
        return "mailto:" + addressAndroid + "?Subject=" + Encode(subject)
            + "(" + Encode(player.totalWins) + "%20" + Encode(player.totalLosses) + "%20" + Encode(player.totalTies)
            + "%20a" + Encode(player.totalRewAds) + "%20r:" + Encode(player.adRev.ToString(CultureInfo.InvariantCulture))
            + "%20s:" + Encode(region) + "%20ID:%20" + Encode(supportId) + ")";
    }

    public void OnClick() => GameHost.OpenUrl(MailLink());

    protected override void OnStart()
    {
        if (GameEdition.Of(Engine).IsBasketball)
        {
            if (addressAndroidBball.Length > 0)
            {
                addressAndroid = addressAndroidBball;
            }

            if (addressIOSBball.Length > 0)
            {
                addressIOS = addressIOSBball;
            }
        }

        supportId = PlayerJSON.Instance.playFabResultId;
        if (supportIdText is not null)
        {
            supportIdText.Text = "SUPPORT ID: " + supportId + " " + LoadApp.BUILD_VERSION.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static string Encode(int value) => Encode(value.ToString(CultureInfo.InvariantCulture));

    private static string Encode(string value) => Uri.EscapeDataString(value ?? string.Empty);
}
