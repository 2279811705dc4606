using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Progression.Champions;

namespace Quillon.Game.Progression;

/// <summary>One attribute of a champion: its label, its value to the hundredth (or "None") in the colour of its rating.</summary>
public class BattlerAttributeBox : Component
{
    public const string NoneTerm = "None";

    public Label? label;
    public Label? value;
    public Color colorBad = Color.FromBytes(0xE5, 0x48, 0x4D);
    public Color colorAverage = Color.White;
    public Color colorGood = Color.FromBytes(0x97, 0xDA, 0x40);

    /// <summary>The value as the box writes it: to the hundredth, ".0" on a whole number, "NONE" for nothing.</summary>
    public static string ValueText(float attributeValue)
    {
        float v = VxUtils.RoundToNearestHundredth(attributeValue);
        return v == 0f ? GameHost.Localization.Translate(NoneTerm).ToUpperInvariant() : VxUtils.ForceToDecimalPlace(v);
    }

    public void Setup(BattlerAttribute attribute)
    {
        ArgumentNullException.ThrowIfNull(attribute);
        if (label is not null) label.Text = attribute.label.ToUpperInvariant();
        if (value is not null)
        {
            value.Text = ValueText(attribute.val);
            value.Color = attribute.rating switch
            {
                BattlerAttribute.Rating.Good => colorGood,
                BattlerAttribute.Rating.Bad => colorBad,
                _ => colorAverage,
            };
        }
    }
}
