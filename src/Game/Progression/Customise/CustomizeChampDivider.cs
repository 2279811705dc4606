/*
 * Writes a rarity's translated name in capitals as a section heading, through a static method that
 * can also be used without a divider.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>The heading over one rarity's items in the customise list.</summary>
public class CustomizeChampDivider : Component
{
    public Label? label;

    public static string Heading(CusItem.RarityEnum rarity)
    {
        string term = CusItem.RarityNames[(int)rarity];
        string translated = GameHost.Localization.Translate(term);
        // An empty translation falls back to the untranslated term, so the heading does not go
        // blank.
        return (string.IsNullOrEmpty(translated) ? term : translated).ToUpperInvariant();
    }

    public void SetType(CusItem.RarityEnum rarity)
    {
        if (label is not null)
        {
            label.Text = Heading(rarity);
        }
    }
}
