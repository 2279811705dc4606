using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression.Champions;

/// <summary>One line of a champion's attribute list: its label, the value shown and how it compares with the first champion.</summary>
public sealed class BattlerAttribute
{
    public enum Rating
    {
        Bad = 0,
        Average = 1,
        Good = 2,
    }

    public readonly string label;
    public readonly float val;
    public readonly Rating rating;

    /// <summary>The label is the term in the current language; a term translated to nothing shows as written.</summary>
    public BattlerAttribute(string term, float value, Rating rating)
    {
        label = GameHost.Localization.TryTranslate(term, out string translated) && translated.Length > 0 ? translated : term;
        val = value;
        this.rating = rating;
    }

    public override string ToString() => label + " " + val.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (" + rating + ")";
}
