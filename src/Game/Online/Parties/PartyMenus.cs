using Quillon.Game.App.Util;

namespace Quillon.Game.Online.Parties;

/// <summary>
/// The few calls the party widgets make into the menus: the floating message and closing the open modal. The
/// menus' scene sets them when it is built; without menus a message goes to the log.
/// </summary>
public static class PartyMenus
{
    public static Action<string> ShowMessage { get; set; } = text => GameLog.Info("Message: " + text);

    public static Action CloseModal { get; set; } = () => { };

    public static void ResetForNewRun()
    {
        ShowMessage = text => GameLog.Info("Message: " + text);
        CloseModal = () => { };
    }
}
