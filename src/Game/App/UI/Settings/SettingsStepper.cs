using System.Globalization;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Settings;

/// <summary>A setting that steps a number through a fixed cycle, showing the number.</summary>
public abstract class SettingsStepper : SettingsToggle
{
    public Label? value;

    protected abstract int Current { get; set; }

    /// <summary>The value a stored number below 1 is shown and stepped from.</summary>
    protected abstract int Default { get; }

    public override void UpdateDisplay()
    {
        if (value is not null)
        {
            value.Text = Current.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The next value of a cycle in steps of 10: from <paramref name="highest"/> on it starts again at <paramref name="lowest"/>.</summary>
    protected static int NextInCycle(int value, int lowest, int highest) => value + 10 > highest ? lowest : value + 10;

    protected override void ApplyDefault()
    {
        if (Current < 1)
        {
            Current = Default;
        }
    }
}
