using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;

namespace Quillon.Game.Progression;

/// <summary>The marker of the player's total on the trophy road.</summary>
public class TrophyRoadCurrent : Component
{
    public Label? trophyCount;

    protected override void OnEnable()
    {
        if (trophyCount is not null)
        {
            trophyCount.Text = PlayerJSON.Instance.GetTotalTrophies().ToString(CultureInfo.InvariantCulture);
        }
    }
}
