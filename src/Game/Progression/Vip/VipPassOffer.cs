using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Progression;

/// <summary>
/// The offer of the VIP pass. The shop comes with the economy's work; until then the offer is a dialog that says
/// the pass is needed, over the menus, with what it covers hidden while it is open.
/// </summary>
public class VipPassOffer : Component
{
    public const string HeadingTerm = "VIP Pass";
    public const string NeededTerm = "The VIP pass is needed to use your quick chat in matches.";

    public enum Requirement
    {
        Customizations = 0,
        Promotion = 3,
    }

    public SceneObject? hidden;

    public static VipPassOffer? Setup(Requirement requirement, SceneObject? hide)
    {
        var engine = GameHost.Engine;
        var template = (MainUiManager.Live?.MainUiPrefabs ?? MainUiPrefabs.From(engine)).dialogPrefab;
        if (template is null || MainUiIcons.instance?.POPUPS is not { } popups)
        {
            return null;
        }

        var dialog = engine.Resources.Instantiate(template, popups);
        var offer = dialog.AddComponent<VipPassOffer>();
        offer.hidden = hide;
        hide?.SetActive(false);
        var localization = engine.Localization;
        dialog.GetComponent<Dialog>()?.Setup(dialog, localization.Translate(HeadingTerm).ToUpperInvariant(), localization.Translate(NeededTerm),
            localization.Translate("OK").ToUpperInvariant(), string.Empty, false, false, 0);
        return offer;
    }

    public void DialogOkOnClick() => Close();

    public void DialogCancelOnClick() => Close();

    private void Close()
    {
        hidden?.SetActive(true);
        SceneObject.Destroy(SceneObject);
    }
}
