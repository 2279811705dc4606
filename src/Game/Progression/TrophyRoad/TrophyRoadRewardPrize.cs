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

    /// <summary>The champion on a champion step: its figure view, with the portrait under it.</summary>
    public ChampionPreview? preview;

    /// <summary>The figure view of a champion step, once shown.</summary>
    public Player? reward_battler_player => preview?.figure;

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
    public void SetChamp(ChampionInfo.Character champion) => preview?.Show(champion, 0, string.Empty, false, false);
}
