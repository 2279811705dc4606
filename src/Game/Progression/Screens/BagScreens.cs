using Quillon.Engine.Objects;
using Quillon.Game.App.UI;

namespace Quillon.Game.Progression.Screens;

/// <summary>
/// The builders of the bag opening and the new champion box. The bag modal is the screen the reward queue opens a bag on (the menus hand it to their reward opener);
/// the reveals and the strength-point chooser belong to the opener itself.
/// </summary>
public static class BagScreens
{
    public static void Install(MainUiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Modals[MainUiModal.OpenBag] = OpenBagModal;
        content.Modals[MainUiModal.NewChamp] = parent => NewChampBox.Build(parent).SceneObject;
    }

    /// <summary>The bag screen, built shown so the menus hide it as they hide every modal; the menus' catalogue draws its items.</summary>
    public static SceneObject OpenBagModal(SceneObject parent)
    {
        var screen = OpenBag.Create(parent, null);
        screen.SceneObject.SetActive(true);
        return screen.SceneObject;
    }
}
