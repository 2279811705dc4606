using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.Progression.Champions;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>The picture of one step's prize on the trophy road, with its label; a champion step shows the champion.</summary>
public class TrophyRoadRewardPrize : Component
{
    /// <summary>The label in the current language when the step's label is a known term.</summary>
    public LocalizedText? desc;

    /// <summary>The label as it is when it is no term ("x50", a champion's name).</summary>
    public Label? descText;

    /// <summary>The champion's portrait on a champion step.</summary>
    public Image? portrait;

    /// <summary>The champion's figure on a champion step, where the menus carry a figure view; optional.</summary>
    public Player? reward_battler_player;

    public void UpdateDisplay(string term)
    {
        if (desc is not null && Engine.Localization.TryTranslate(term, out _))
        {
            desc.Term = term;
            return;
        }

        if (desc is not null)
        {
            desc.Enabled = false;
        }

        if (descText is not null)
        {
            descText.Text = term;
        }
    }

    /// <summary>Shows the champion in its first skin, standing still.</summary>
    public void SetChamp(ChampionInfo.Character champion)
    {
        if (portrait is not null)
        {
            portrait.Picture = ChampionImages.Instance.GetSprite((int)champion);
        }

        if (reward_battler_player is not null)
        {
            reward_battler_player.SetChampionVisual(champion, 0, string.Empty, false, false);
            reward_battler_player.DisableAnim();
        }
    }
}
