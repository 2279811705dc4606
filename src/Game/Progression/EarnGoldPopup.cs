using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;

namespace Quillon.Game.Progression;

/// <summary>
/// The invitation to follow one of the game's channels for gold. The channels' pages and rewards are not part of
/// this build, so the popup takes away itself at once; the home screen's choice of channel is still made.
/// </summary>
public class EarnGoldPopup : Component
{
    public enum EarnGoldPopupType
    {
        Twitch = 0,
        Twitter = 1,
        Instagram = 2,
        Discord = 3,
    }

    public EarnGoldPopupType type;

    public void Setup(EarnGoldPopupType channel)
    {
        type = channel;
        GameLog.Info("EarnGoldPopup.Setup(" + channel + "): the follow-for-gold offer is not available yet");
        SceneObject.Destroy(SceneObject);
    }
}
