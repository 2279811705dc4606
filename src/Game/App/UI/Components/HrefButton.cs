using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.UI.Components;

/// <summary>
/// A button that opens a web page. Addresses may come from outside the game (the tournament service), so they
/// are opened only through the engine's opener, which takes web and mail addresses and refuses the rest.
/// </summary>
public class HrefButton : Component
{
    public string addressAndroid = string.Empty;
    public string addressIOS = string.Empty;
    public string addressAmazon = string.Empty;
    public string addressAndroidBball = string.Empty;
    public string addressIOSBball = string.Empty;
    public string addressAmazonBball = string.Empty;

    public virtual void OnClick()
    {
        string address = VxUtils.IsAmazon() && addressAmazon.Length > 1 ? addressAmazon : addressAndroid;
        GameHost.OpenUrl(address);
    }

    public void SetUrl(string url)
    {
        addressAndroid = url ?? string.Empty;
        addressIOS = url ?? string.Empty;
    }

    protected override void OnStart()
    {
        if (!GameEdition.Of(Engine).IsBasketball)
        {
            return;
        }

        if (addressAndroidBball.Length > 0)
        {
            addressAndroid = addressAndroidBball;
        }

        if (addressIOSBball.Length > 0)
        {
            addressIOS = addressIOSBball;
        }

        if (addressAmazonBball.Length > 0)
        {
            addressAmazon = addressAmazonBball;
        }
    }
}
