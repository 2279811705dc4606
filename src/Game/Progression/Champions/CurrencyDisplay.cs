/*
 * Copies a balance from the player's record into a label, once on enabling and then from a timer
 * run in the fixed update, so a changed balance shows only after the next UpdateDisplay.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;

namespace Quillon.Game.Progression;

/// <summary>The player's cash or gold as a number, read again every few seconds; the other kinds have no balance and show 0.</summary>
public class CurrencyDisplay : Component
{
    public enum CurrencyType
    {
        cash = 0,
        gold = 1,
        xp = 2,
        tickets = 3,
        starPoints = 4,
    }

    public Label? amountText;
    public CurrencyType currencyType;
    public float secondsBetweenRefresh = 3f;
    public float secondsSinceRefresh;

    public static int AmountOf(CurrencyType type) => type switch
    {
        CurrencyType.cash => PlayerJSON.Instance.cash,
        CurrencyType.gold => PlayerJSON.Instance.gold,
        _ => 0,
    };

    /// <summary>
    /// Leaves secondsSinceRefresh as it was, so the first timed refresh after enabling again can
    /// come before a full interval.
    /// </summary>
    protected override void OnEnable() => UpdateDisplay();

    protected override void OnFixedUpdate()
    {
        secondsSinceRefresh += Time.DeltaTime;
        // Strictly greater: at the default 3, a sum of exactly 3 waits one more step.
        if (secondsSinceRefresh > secondsBetweenRefresh)
        {
            UpdateDisplay();
            // Drops the overshoot: after 3.01 the count restarts at 0, not 0.01.
            secondsSinceRefresh = 0f;
        }
    }

    public void UpdateDisplay()
    {
        if (amountText is not null)
        {
            amountText.Text = AmountOf(currencyType).ToString(CultureInfo.InvariantCulture);
        }
    }
}
