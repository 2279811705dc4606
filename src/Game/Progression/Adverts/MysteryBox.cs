using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// The offer after a game bag: one more prize, the mystery item, for a rewarded video. The bag screen that shows it
/// listens to <see cref="Ended"/>: true when the video was watched and the backend accepted its receipt (the bag
/// screen then draws the mystery item), false when the player declined or the video did not count (the summary).
/// </summary>
public sealed class MysteryBox : Component, IAdvertRewardTarget
{
    public const string ObjectName = "MysteryBox";
    public const string LayoutName = "mystery-box";

    /// <summary>The bag screen the offer belongs to; a counted video starts its mystery item.</summary>
    public OpenBag? openBag;

    /// <summary>The end of the offer, once per showing.</summary>
    public event Action<bool>? Ended;

    public static MysteryBox Build(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(LayoutName, parent, parent.Engine);
        var box = root.AddComponent<MysteryBox>();
        LayoutLibrary.Get<Button>(root, "Panel/Buttons/Watch").OnClick.AddListener(box.WatchAd);
        LayoutLibrary.Get<Button>(root, "Panel/Buttons/Decline").OnClick.AddListener(box.DeclineAd);
        return box;
    }

    public void WatchAd()
    {
        Zozaz.MatchSounds.Play(static s => s.select, 0.3f);
        AdMediation.Instance.PlayVid("MYSTERY_BOX");
    }

    public void DeclineAd()
    {
        Zozaz.MatchSounds.Play(static s => s.select, 0.3f);
        End(false);
    }

    public void AdCompleted(bool isCompleted)
    {
        if (isCompleted) AnalyticsManager.Instance.LogEvent("COMPLETED_REW_VID_MYSTERYBOX");
        End(isCompleted);
    }

    private void End(bool completed)
    {
        SceneObject.SetActive(false);
        if (completed) openBag?.StartMysteryItem();
        Ended?.Invoke(completed);
    }
}
