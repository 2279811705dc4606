/*
 * Checks how a field logo picks its picture address, fetches and shares the picture, keeps its own
 * mark on failure and turns towards the player. Logo builds the component with a yellow tint, and
 * a frame step then starts the fetch, which Download lets a test await; storage and settings must
 * be filled before that frame. Web reaches the fake behind the engine's web service, where answers
 * are registered and requests are listed. A tint still yellow means no picture was taken, a white
 * one that it was.
 */
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Engine.Resources;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match.Looks;

/// <summary>The four field logos: which address each shows, the run's cache by address, their turn and the image rules.</summary>
public sealed class FieldLogoTests
{
    private const string Host = "https://images.quillon.game/";

    /// <summary>The smallest bytes the web layer takes for a PNG picture of the given size.</summary>
    private static byte[] Png(int width, int height)
    {
        // Just the start of the PNG mark and the header's width and height, big-endian at offsets
        // 16 and 20, are filled. The rest stays zero, so the bytes carry a size but no image data.
        var bytes = new byte[32];
        bytes[0] = 0x89;
        bytes[1] = (byte)'P';
        bytes[2] = (byte)'N';
        bytes[3] = (byte)'G';
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// The engine's service is a router around the fake, so the fake is its Inner; another kind of
    /// service registered there would fail the cast.
    /// </summary>
    private static FakeWebRequests Web(MatchDriver match) => (FakeWebRequests)((Quillon.Game.Backend.Hosting.CollectiblesWebRouter)match.Driver.Engine.GetService<IWebRequests>()!).Inner;

    private static FieldLogo Logo(MatchDriver match, FieldLogo.LogoPos place, bool withAd = false)
    {
        var holder = new SceneObject("FieldLogo" + place, match.Driver.Engine);
        var logo = holder.AddComponent<FieldLogo>();
        // Must be set before the first frame, since the place decides which address is read.
        logo.logoPos = place;
        logo.spriteRenderer = holder.AddComponent<WorldPicture>();
        logo.spriteRenderer.Tint = Color.Yellow;
        if (withAd) logo.adHolder = SceneObject.Create("Ads", holder);
        return logo;
    }

    /// <summary>
    /// A tournament's picture wins over the stored one and is forced: the sponsor for Middle, the
    /// icon for Center. Right takes its setting from four characters on, so "abcd" wins while "abc"
    /// falls back to the third stored address. The ads go when Left has an address, and also when
    /// it has none and the flag is 0.
    /// </summary>
    [Theory]
    // The place, the stored addresses (FIELD_LOGO .. FIELD_LOGO_4, ";" apart), the setting for Right and Center,
    // a tournament's sponsor and icon, the brand-ads flag; the address shown, whether forced, whether the ads stay.
    [InlineData(FieldLogo.LogoPos.Middle, "https://images.quillon.game/a.png;;;", "", "https://images.quillon.game/s.png", "", 1, "https://images.quillon.game/s.png", true, true)]
    [InlineData(FieldLogo.LogoPos.Middle, "https://images.quillon.game/a.png;;;", "", "", "", 1, "https://images.quillon.game/a.png", false, true)]
    [InlineData(FieldLogo.LogoPos.Left, ";https://images.quillon.game/b.png;;", "", "", "", 1, "https://images.quillon.game/b.png", false, false)]
    [InlineData(FieldLogo.LogoPos.Left, ";;;", "", "", "", 1, "", false, true)]
    [InlineData(FieldLogo.LogoPos.Left, ";;;", "", "", "", 0, "", false, false)]
    [InlineData(FieldLogo.LogoPos.Right, ";;https://images.quillon.game/c.png;", "abcd", "", "", 1, "abcd", false, true)]
    [InlineData(FieldLogo.LogoPos.Right, ";;https://images.quillon.game/c.png;", "abc", "", "", 1, "https://images.quillon.game/c.png", false, true)]
    [InlineData(FieldLogo.LogoPos.Center, ";;;https://images.quillon.game/d.png", "", "", "https://images.quillon.game/i.png", 1, "https://images.quillon.game/i.png", true, true)]
    [InlineData(FieldLogo.LogoPos.Center, ";;;https://images.quillon.game/d.png", "", "", "", 1, "https://images.quillon.game/d.png", false, true)]
    public void Each_place_takes_its_address_from_the_tournament_the_settings_or_the_title_data(FieldLogo.LogoPos place, string stored,
        string setting, string sponsor, string icon, int brandAds, string address, bool forced, bool adsStay)
    {
        using var match = new MatchDriver();
        var keys = new[] { FieldLogo.FieldLogoKey, FieldLogo.FieldLogo2Key, FieldLogo.FieldLogo3Key, FieldLogo.FieldLogo4Key };
        var values = stored.Split(';');
        // Splitting at three semicolons gives four values, empty ones included, so ";;;" writes an
        // empty address to all four keys.
        for (int i = 0; i < 4; i++) GameHost.Storage.SetString(keys[i], values[i]);
        GameHost.Storage.SetInt(FieldLogo.BrandAdsKey, brandAds);
        // Right alone gets the row's setting; the other places get an empty one.
        PlayerSettingsJSON.Instance.FIELD_LOGO_3 = place == FieldLogo.LogoPos.Right ? setting : string.Empty;
        // The object is dropped because making it is enough: the logo finds the sponsor and icon
        // without being handed it.
        if (sponsor.Length > 0 || icon.Length > 0) _ = new GameWatchReplaySetup(true, null, "Cup", sponsor, icon, 0, 0, 0, 0, "");
        var logo = Logo(match, place, withAd: true);
        var ad = logo.adHolder!;

        var chosen = logo.AddressFor();
        match.Driver.StepFrame();

        Assert.Equal((address, forced), chosen);
        Assert.Equal(adsStay, ad.IsAlive);
    }

    /// <summary>
    /// Four characters are enough for the setting to be chosen, but they make no address to fetch,
    /// so no request goes out and the tint stays yellow.
    /// </summary>
    [Fact]
    public void A_four_character_setting_is_taken_and_then_shows_nothing()
    {
        using var match = new MatchDriver();
        PlayerSettingsJSON.Instance.FIELD_LOGO_3 = "abcd";
        var logo = Logo(match, FieldLogo.LogoPos.Right);

        match.Driver.StepFrame();

        Assert.Null(logo.Download);
        Assert.Empty(Web(match).Requests);
        Assert.Equal(Color.Yellow, logo.spriteRenderer!.Tint);
    }

    [Fact]
    public async Task Pictures_are_kept_by_address_so_a_changed_address_is_fetched_and_the_same_one_is_not()
    {
        using var match = new MatchDriver();
        var web = Web(match);
        web.Answer(Host + "a.png", WebReply.Ok(Png(64, 32)));
        web.Answer(Host + "b.png", WebReply.Ok(Png(16, 16)));
        GameHost.Storage.SetString(FieldLogo.FieldLogoKey, Host + "a.png");

        var first = Logo(match, FieldLogo.LogoPos.Middle);
        match.Driver.StepFrame();
        // The first download must end before the second logo starts, or there would be no kept
        // picture to share yet.
        await first.Download!;
        var again = Logo(match, FieldLogo.LogoPos.Middle);
        match.Driver.StepFrame();
        GameHost.Storage.SetString(FieldLogo.FieldLogoKey, Host + "b.png");
        var changed = Logo(match, FieldLogo.LogoPos.Middle);
        match.Driver.StepFrame();
        await changed.Download!;

        // Three logos make two requests: the first picture, 64 wide, also serves the second logo,
        // and the changed address brings one 16 wide.
        Assert.Equal([Host + "a.png", Host + "b.png"], web.Requests.Select(r => r.Url));
        Assert.Equal(64, first.spriteRenderer!.Picture!.Width);
        Assert.Same(first.spriteRenderer.Picture, again.spriteRenderer!.Picture);
        Assert.Equal(16, changed.spriteRenderer!.Picture!.Width);
        Assert.Equal(Color.White, changed.spriteRenderer.Tint);
    }

    /// <summary>
    /// The first two rows are requested and fail, one with no answer registered and one with text
    /// in place of a picture. The other three are turned down by host or scheme before a request is
    /// made.
    /// </summary>
    [Theory]
    [InlineData("https://images.quillon.game/missing.png", true)]
    [InlineData("https://images.quillon.game/text.png", true)]
    [InlineData("https://elsewhere.example/a.png", false)]
    [InlineData("ftp://images.quillon.game/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    public async Task An_address_refused_or_failed_keeps_the_own_mark_and_is_logged_once(string address, bool fetched)
    {
        using var match = new MatchDriver();
        Web(match).AnswerText(Host + "text.png", "<html>not a picture</html>");
        GameHost.Storage.SetString(FieldLogo.FieldLogoKey, address);

        // The second pass shows that a failure is not kept: a fetched address is requested twice,
        // while the log still holds one line for both.
        for (int i = 0; i < 2; i++)
        {
            var logo = Logo(match, FieldLogo.LogoPos.Middle);
            var mark = logo.spriteRenderer!.Picture = new Picture("Mark", 8, 8);
            match.Driver.StepFrame();
            // A refused address may leave no download to await.
            if (logo.Download is { } download) await download;
            Assert.Same(mark, logo.spriteRenderer.Picture);
            Assert.Equal(Color.Yellow, logo.spriteRenderer.Tint);
        }

        Assert.Equal(fetched ? 2 : 0, Web(match).Requests.Count);
        Assert.Single(match.Driver.LogMessages, m => m.Contains("FieldLogo.LoadImage(): the picture", StringComparison.Ordinal));
    }

    /// <summary>
    /// A logo that may turn does so when exactly one of the two side flags is true; both together
    /// cancel out, so Center goes 0, 180, 0. Left stays at 0 until the face-user setting is 1.
    /// </summary>
    [Theory]
    // Whether every logo faces the player, the place, the local player on the other team, the logo on the other side; the turn.
    [InlineData(0, FieldLogo.LogoPos.Center, false, false, 0f)]
    [InlineData(0, FieldLogo.LogoPos.Center, true, false, 180f)]
    [InlineData(0, FieldLogo.LogoPos.Center, true, true, 0f)]
    [InlineData(0, FieldLogo.LogoPos.Left, true, false, 0f)]
    [InlineData(1, FieldLogo.LogoPos.Left, true, false, 180f)]
    [InlineData(1, FieldLogo.LogoPos.Middle, false, true, 180f)]
    public void Logos_turn_to_read_from_the_local_players_end(int allFaceUser, FieldLogo.LogoPos place, bool localIsOtherTeam, bool onOtherSide, float yaw)
    {
        using var match = new MatchDriver();
        GameHost.Storage.SetInt(FieldLogo.AllFaceUserKey, allFaceUser);
        var logo = Logo(match, place);
        logo.onOtherSide = onOtherSide;

        logo.SetLocalIsOtherTeam(localIsOtherTeam);

        float turned = Rotations.ToEuler(logo.Transform.LocalRotation).Y;
        // Brings the angle into 0 to 360, so a half turn read as -180 becomes -180 + 360 = 180.
        Assert.Equal(yaw, (turned % 360f + 360f) % 360f, 2);
    }
}
