/*
 * Shows the player's token pool against its cap and a countdown to the next refill, writing both
 * into optional labels. OnStart fills them once, then OnFixedUpdate rewrites them each time more
 * than secondsBetweenUpdate has built up. The numbers are only read here: the pool from
 * PlayerJSON, the refill time and size from TokenManager, which does the refilling itself.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.Progression;

/// <summary>The token pool out of its cap, and how many tokens the next refill brings and when.</summary>
public class AvailableTokensBox : Component
{
    public const string TokensTerm = "Tokens";

    public Label? amountAvailableText;
    public Label? nextRechargeText;
    public float secondsBetweenUpdate = 1f;

    // Starts high so that the first step refreshes.
    public float secondsSinceUpdate = 99.9f;

    protected override void OnStart()
    {
        // Fetched before the pool is read, because asking for Instance creates the manager when
        // none is alive, and a new manager fills the pool of a player who never had a refill.
        var manager = TokenManager.Instance;
        SetAmountAvailableText(PlayerJSON.Instance.availableTokens, TokenManager.MAX_TOKENS);
        SetNextRechargeText(manager.GetSecondsUntilNextRecharge(), manager.GetTokensPerRecharge());
    }

    protected override void OnFixedUpdate()
    {
        secondsSinceUpdate += Time.DeltaTime;
        if (secondsSinceUpdate <= secondsBetweenUpdate)
        {
            return;
        }

        secondsSinceUpdate = 0f;
        int pool = PlayerJSON.Instance.availableTokens;
        SetAmountAvailableText(pool, TokenManager.MAX_TOKENS);
        if (pool < TokenManager.MAX_TOKENS)
        {
            var manager = TokenManager.Instance;
            SetNextRechargeText(manager.GetSecondsUntilNextRecharge(), manager.GetTokensPerRecharge());
        }
        else if (nextRechargeText is not null)
        {
            // A full pool has no refill to wait for, so the countdown is blanked; at 199 of 200 it
            // still shows.
            nextRechargeText.Text = string.Empty;
        }
    }

    public void SetAmountAvailableText(int amount, int max)
    {
        if (amountAvailableText is not null)
        {
            // A pool of 150 reads 150/200, with only the cap coloured.
            amountAvailableText.Text = amount.ToString(CultureInfo.InvariantCulture) + "/<color='#97da40'>" + max.ToString(CultureInfo.InvariantCulture) + "</color>";
        }
    }

    public void SetNextRechargeText(float secondsUntilNextRecharge, int tokensPerRecharge)
    {
        if (nextRechargeText is null)
        {
            return;
        }

        var localization = GameHost.Localization;
        int seconds = (int)Math.Round(secondsUntilNextRecharge, MidpointRounding.ToEven);
        nextRechargeText.Text = "+" + tokensPerRecharge.ToString(CultureInfo.InvariantCulture) + " " + localization.Translate(TokensTerm) + " "
            + (localization.CurrentLanguage == "English" ? "in" : string.Empty) + " " + VxUtils.GetTimeFromSeconds(seconds, true);
    }
}
