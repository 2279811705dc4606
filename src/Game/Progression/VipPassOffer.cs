using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.Online.Parties;

namespace Quillon.Game.Progression;

/// <summary>The offer of the VIP pass. The shop comes with the economy's work; until then the offer only says the pass is needed.</summary>
public static class VipPassOffer
{
    public const string NeededTerm = "The VIP pass is needed to use your quick chat in matches.";

    public enum Requirement
    {
        Customizations = 0,
    }

    /// <summary>Says what the requirement needs; the object to hide stays as it is while nothing covers it.</summary>
    public static void Setup(Requirement requirement, SceneObject? hide) => PartyMenus.ShowMessage(GameHost.Localization.Translate(NeededTerm));
}
