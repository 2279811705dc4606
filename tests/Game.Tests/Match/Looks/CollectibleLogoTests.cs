/*
 * Checks that a logo the player holds as a prefixed picture address becomes the picture of the
 * figure's spray, at the 128 by 128 size expected of the local service.
 */
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Numerics;
using Zozaz;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>A collectible's logo sprayed in a match: its picture comes from the local collectibles service's pictures.</summary>
public sealed class CollectibleLogoTests
{
    [Fact]
    public async Task A_collectible_logo_is_sprayed_with_the_local_service_picture()
    {
        const string address = "https://collectibles.quillon.example/pictures/kelvora-star.png";
        using var match = new ViewHarness(record: (_, player) =>
        {
            player.Logos = [Player.SpriteUrlPrefix + address];
            return player;
        });
        match.Step();

        match.Figure(0).Logo = Player.LogosOffset;
        match.Figure(0).SecondsSinceLogo = FP.FromRaw(65536 / 2);
        match.Step();
        // There may be no download to wait for, hence the check; the step after it lets the spray
        // take the picture.
        if (match.ViewOf(0).CurrentSpray?.Download is { } download) await download;
        match.Step();

        var shown = match.ViewOf(0).CurrentSpray!.logo!;
        Assert.Equal((128, 128), (shown.Picture!.Width, shown.Picture.Height));
    }
}
