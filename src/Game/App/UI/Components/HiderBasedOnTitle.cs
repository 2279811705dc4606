/*
 * Switches its object off when the flag for the running edition is set, any edition but basketball
 * counting as soccer. It only hides, so showing the object again is left to others.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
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
        bool basketball = GameEdition.Of(Engine).IsBasketball;
        if ((basketball && hideFotBasketball) || (!basketball && hideForSoccer))
        {
            SceneObject.SetActive(false);
        }
    }
}
