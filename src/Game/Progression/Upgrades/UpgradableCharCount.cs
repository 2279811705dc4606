/*
 * Counts the champions that are unlocked, not fully upgraded and have an upgrade available, and
 * shows the number on a badge. The count is taken afresh when the badge is enabled and then at
 * intervals from the fixed update, so a change elsewhere shows up without a call to this class.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Progression.Champions;

namespace Quillon.Game.Progression;

/// <summary>The badge that counts the champions with enough strength points for their next level; cash is not asked.</summary>
public class UpgradableCharCount : Component
{
    public SceneObject? icon;
    public Label? count;
    public float secondsBetweenUpdates = 3f;
    public float secondsSinceUpdating;

    public static int GetUpgradableCharCount()
    {
        var player = PlayerJSON.Instance;
        int upgradable = 0;
        for (int champion = 0; champion < ChampionInfo.TotalChampions(); champion++)
        {
            if (player.IsUnlocked(champion) && !player.IsFullyUpgraded(champion) && player.UpgradeIsAvailable(champion))
            {
                upgradable++;
            }
        }

        return upgradable;
    }

    protected override void OnEnable() => UpdateDisplay();

    protected override void OnFixedUpdate()
    {
        secondsSinceUpdating += Time.DeltaTime;
        // The test is strict and the timer restarts from 0, so a refresh comes on the first fixed
        // update past the interval and the overshoot is dropped.
        if (secondsSinceUpdating > secondsBetweenUpdates)
        {
            secondsSinceUpdating = 0f;
            UpdateDisplay();
        }
    }

    public void UpdateDisplay()
    {
        int upgradable = GetUpgradableCharCount();
        if (count is not null) count.Text = upgradable.ToString(CultureInfo.InvariantCulture);
        // At 0 the icon is hidden, though the label is still written as "0".
        icon?.SetActive(upgradable > 0);
    }
}
