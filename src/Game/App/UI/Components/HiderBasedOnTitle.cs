using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Components;

/// <summary>Hides its object in one edition of the game.</summary>
public class HiderBasedOnTitle : Component
{
    public bool hideForSoccer;
    public bool hideFotBasketball;

    protected override void OnStart() => Apply();

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if ((LoadApp.IS_BBALL && hideFotBasketball) || (!LoadApp.IS_BBALL && hideForSoccer))
        {
            SceneObject.SetActive(false);
        }
    }
}
