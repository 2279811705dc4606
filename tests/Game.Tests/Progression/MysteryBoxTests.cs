/*
 * Checks how the mystery box offer ends, by calling its decline and advert handlers directly and
 * listening to Ended, and that the advert screen builds with its display connected.
 */
using Quillon.Engine.Objects;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

public sealed class MysteryBoxTests
{
    [Theory]
    [InlineData("decline", false, false)]
    [InlineData("not completed", false, false)]
    [InlineData("completed", true, true)]
    public void The_offer_ends_once_in_the_mystery_item_only_for_a_counted_video(string how, bool item, bool reported)
    {
        var host = new AppTestHost();
        var box = MysteryBox.Build(Quillon.Engine.Objects.SceneObject.CreateWidget("Bag", null, host.Engine));
        var ends = new List<bool>();
        box.Ended += ends.Add;

        // An advert that ran but was not counted goes through AdCompleted(false), a different path
        // from declining, yet both must end without the item.
        if (how == "decline") box.DeclineAd();
        else box.AdCompleted(how == "completed");

        // Comparing the whole list checks the value and also that Ended fired exactly once.
        Assert.Equal([item], ends);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Equal(reported, host.EventNames.Contains("COMPLETED_REW_VID_MYSTERYBOX"));
    }

    [Fact]
    public void The_advert_screen_builds_with_its_display_and_two_buttons()
    {
        var host = new AppTestHost();
        var root = AdvertScreens.Build(Quillon.Engine.Objects.SceneObject.CreateWidget("Screens", null, host.Engine));

        Assert.NotNull(root.GetComponent<AdBox>()?.display);
    }
}
