using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>
/// The wallet button's place in the menus: the account screen, beside the ways the account is kept, in its lower
/// right corner clear of the account's panel. It removes itself unless the backend's switch shows it.
/// </summary>
public static class WalletButtonPlacement
{
    public const string LayoutName = "wallet-button";
    public const string ConnectTerm = "Connect wallet";

    public static NftWalletButton Build(SceneObject screen)
    {
        var node = GameHost.Layouts.Build(LayoutName, screen, screen.Engine);
        var button = node.AddComponent<NftWalletButton>();
        button.walletAddressLabel = LayoutLibrary.Get<Label>(node, "Label");
        button.walletAddressLabel.Text = GameHost.Localization.Translate(ConnectTerm).ToUpperInvariant();
        node.GetComponent<Button>()!.OnClick.AddListener(button.OnClick);
        return button;
    }
}
