using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Match.QuickChat;

/// <summary>Offers the opponents a draw; only in custom games and tournament matches, and not while a stored replay plays.</summary>
public class OfferDrawButton : Component
{
    public const string DisabledPref = "OFFER_DRAW_DISABLED";

    public ChatMessageButtons? chatMessageButtons;

    public void OnClick() => chatMessageButtons?.OfferDraw();

    protected override void OnStart()
    {
        var setup = GamePlaySetup.Instance;
        if (GameHost.Storage.GetInt(DisabledPref) == 1 || !(setup.IsCustomGame || setup.IsTournament) || GameWatchReplaySetup.Instance.WatchReplay)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
