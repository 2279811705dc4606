using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.Progression;

namespace Quillon.Game.Backend.Profiles;

/// <summary>The shown player's trophies: of all champions, of one champion, or the legacy trophies (shown only when he has some).</summary>
public class TotalTrophiesText : Component
{
    public bool showLegacy;
    public Image? icon;
    public Label? text;
    public ChampionInfo.Character champ;
    public bool showTotalOfAllBattlers = true;

    /// <summary>The object hidden with the legacy count when there is none; the text's own when not set.</summary>
    public SceneObject? legacyHolder;

    protected override void OnEnable()
    {
        var record = ViewProfile.ShownRecord;
        if (showLegacy)
        {
            int legacy = record.totalLegacyTrophies;
            if (text is not null)
            {
                text.Text = legacy.ToString(CultureInfo.InvariantCulture);
            }

            bool any = legacy > 0;
            (legacyHolder ?? text?.SceneObject)?.SetActive(any);
            icon?.SceneObject.SetActive(any);
            return;
        }

        if (text is not null)
        {
            text.Text = (showTotalOfAllBattlers ? record.GetTotalTrophies() : record.GetTrophies(champ)).ToString(CultureInfo.InvariantCulture);
        }
    }
}
