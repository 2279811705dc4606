using System.Globalization;
using Quillon.Desktop.Tests;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Backend.Social;

/// <summary>
/// The social screens photographed in the real window at both sizes, on an installation whose backend holds other
/// players, friends and a waiting request. Set QUILLON_SCREENSHOTS to a folder to keep the pictures for a look.
/// </summary>
[RunsLong]
public sealed class SocialScreenshotTests : IDisposable
{
    private static readonly string[] Others =
    [
        "Riley Stone", "Morgan Vale", "Sasha Bright", "Jordan Quick", "Avery Lane", "Casey Park", "Drew Hollis", "Emery Fox",
        "Finley Shaw", "Harper Cole", "Jesse Lowe", "Kai Marsh", "Logan Pierce", "Micah Ray", "Noa Wilde", "Parker Gray",
        "Quinn Abbot", "Reese Tan", "Skyler Hunt", "Taylor Brook", "Remy Dune", "Sage Ortiz", "Toby Finch", "Wren Sato",
    ];

    private readonly ProgramShots _shots = new("quillon-social-shots-");

    public void Dispose() => _shots.Dispose();

    [DisplayFact]
    public void The_leaderboards_friends_profile_and_friend_request_draw_in_the_theme_at_both_window_sizes()
    {
        string folder = Prepare();
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080) })
        {
            string window = width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
            foreach (var shown in new[] { "leaderboards", "friends", "profile", "friend-request" })
            {
                var image = _shots.Shoot(shown + "-" + window, folder, window, 240, Quillon.Game.Backend.Menus.SocialShowcase.Argument, shown);
                Assert.Equal((width, height), (image.Width, image.Height));
                var corner = image[2, height - 3];
                Assert.True(corner.R < 60 && corner.G < 60 && corner.B < 80, $"{shown}: the corner is {corner}");
                // The gold of the first rank badge, a value or the main button shows on every one of them.
                int gold = image.CountPixels(0, 0, width, height, p => p.R > 220 && p.G > 170 && p.G < 225 && p.B < 110);
                Assert.True(gold > width * height / 2000, $"{shown}: only {gold} gold pixels");
            }
        }
    }

    // A named player with results, two dozen others on the board, four of them friends, and a waiting request.
    private string Prepare()
    {
        string folder = _shots.Fresh();
        using var run = new GameRun(folder);
        run.NewPlayerToMenus("Quinn Hoops");
        var player = PlayerJSON.Instance;
        // Fewer than the games after which the home screen offers the news.
        player.totalWins = 14;
        player.totalLosses = 6;
        player.totalTies = 2;
        player.totalSecondsDefending = 7500;
        player.totalPoints = 212;
        player.bestWinStreak = 9;
        player.AddTrophies(0, 1460, true);
        player.SaveToPlayerPrefs(true, true, false);
        var world = run.Services.World!;
        var made = new List<OtherPlayer>();
        for (int i = 0; i < Others.Length; i++)
        {
            made.Add(SocialWorlds.MakePlayer(world, Others[i], 2900 - i * 117, record: record =>
            {
                record.totalWins = 90 - i;
                record.totalLosses = 30 + i;
                record.totalSecondsDefending = 3600 + i * 400;
                record.totalLegacyTrophies = i % 3 == 0 ? 1200 : 0;
            }));
        }

        foreach (int i in new[] { 1, 6, 13, 20 })
        {
            PlayFabManager.Instance!.AddFriend(made[i].Id, null, null);
        }

        FriendRequests.AddFriendRequest(new FriendRequests.FriendRequest { username = "Sasha Bright", playFabId = made[2].Id });
        run.Driver.StepSeconds(35);
        return folder;
    }
}
