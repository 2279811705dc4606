using System.Text;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Game.Progression;

/// <summary>
/// The wallet button: it opens the collectibles service's wallet page with a link back into the game and, while the
/// player connects a wallet, asks the service every few seconds until a wallet is linked. The link back is acted on
/// only when this run's player pressed the button himself, so a link from elsewhere starts no polling.
/// </summary>
public sealed class NftWalletButton : Component
{
    public const string WalletPagePath = "/UnlockableContent/vx-kelvora/";
    public const int ShortAddressAbove = 15;

    private static ref bool startedByPlayer => ref startedByPlayerRun.Value;
    private static readonly RunLocal<bool> startedByPlayerRun = new();

    public Label? walletAddressLabel;
    public string addressAndroid = string.Empty;
    public string addressIOS = string.Empty;
    public string addressAmazon = string.Empty;
    public bool connectingWallet;
    public float secBetweenCallingService = 5f;
    public float calledServiceTime;

    /// <summary>Whether this run's wallet connection was started by the player's press.</summary>
    public static bool StartedByPlayer => startedByPlayer;

    protected override void OnStart()
    {
        if (GameHost.Storage.GetInt("NFT_WALLET_CONNECT") != 1)
        {
            SceneObject.Destroy(SceneObject);
        }

        connectingWallet = false;
        string address = WalletPageAddress(BackendServices.Current?.Settings.CollectiblesWalletAddress ?? string.Empty, PlayFabManager.Instance?.PlayFabID ?? string.Empty);
        addressAndroid = addressIOS = addressAmazon = address;
        UpdateDisplay();
        HandleDeepLinks();
        if (GameHost.Storage.GetInt("CONNECTING_WALLET") == 1)
        {
            GameHost.Storage.SetInt("CONNECTING_WALLET", 0);
            if (GameHost.Storage.GetInt("NFT") == 0)
            {
                connectingWallet = true;
                SetLabel("CONNECTING...");
            }
        }
    }

    /// <summary>The wallet page for the player, with the encoded way back into the game.</summary>
    public static string WalletPageAddress(string walletBase, string playerId)
    {
        if (walletBase.Length == 0) return string.Empty;
        string back = Links.Current.LinkScheme + "://" + Links.Current.LinkScheme + "?t=w";
        return walletBase.TrimEnd('/') + WalletPagePath + "?linkOut=true&linkOutLabel=" + Uri.EscapeDataString("Open " + LoadApp.TITLE_NAME)
            + "&userId=" + Uri.EscapeDataString(playerId) + "&linkOutUrl=" + Uri.EscapeDataString(back);
    }

    /// <summary>A long address as its first 7 characters, "..." and its last 4.</summary>
    public static string ShortAddress(string address) =>
        address.Length > ShortAddressAbove ? address[..7] + "..." + address[^4..] : address;

    public void UpdateDisplay()
    {
        if (GameHost.Storage.GetInt("NFT") != 1) return;
        var text = new StringBuilder("NFT WALLET:");
        foreach (var wallet in NftManager.Instance.Response?.wallets ?? [])
        {
            if (!string.IsNullOrEmpty(wallet)) text.Append('\n').Append(ShortAddress(wallet));
        }

        SetLabel(text.ToString());
    }

    public void HandleDeepLinks()
    {
        var links = ProcessDeepLinkMngr.Instance;
        if (links == null || string.IsNullOrEmpty(links.GetUrlParameter("id")) || links.GetUrlParameter("t") != "w") return;
        if (!startedByPlayer)
        {
            Log.Info("NftWalletButton: a wallet link came back, but no wallet connection was started in this run; it is ignored");
            links.ClearDeepLink();
            return;
        }

        connectingWallet = true;
        SetLabel("LINKING...");
        links.ClearDeepLink();
    }

    public void OnClick()
    {
        string address = addressAmazon.Length > 1 && VxUtils.IsAmazon() ? addressAmazon : addressAndroid;
        if (address.Length == 0)
        {
            Log.Warning("NftWalletButton: no wallet page is configured");
            return;
        }

        Log.Info("address: " + address);
        GameHost.OpenUrl(address);
        startedByPlayer = true;
        connectingWallet = true;
        SetLabel("CONNECTING...");
        GameHost.Storage.SetInt("CONNECTING_WALLET", 1);
    }

    protected override void OnFixedUpdate()
    {
        if (!connectingWallet) return;
        float now = (float)Time.Elapsed;
        if (!(now - calledServiceTime > secBetweenCallingService)) return;
        UpdateDisplay();
        Log.Info("<color=green>CALL SERVICE</color>");
        calledServiceTime = now;
        NftManager.Instance.RequestWalletContents(PlayFabManager.Instance?.PlayFabID ?? string.Empty);
        if (GameHost.Storage.GetInt("NFT") == 1) connectingWallet = false;
    }

    private void SetLabel(string text)
    {
        if (walletAddressLabel != null) walletAddressLabel.Text = text;
    }
}
