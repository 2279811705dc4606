/*
 * Checks which id PlayFabManager logs a device in with, and where that id ends up in the player
 * record and in storage. A BackendRun stands for one device with its platform and command line;
 * its manager is asked for an id directly or taken through a guest login. The order of the sources
 * is argument, stored root id, device id, random id. The runs of a test share one
 * BackendWorldFixture, which xUnit builds anew for each case and disposes afterwards.
 */
using System.Text.RegularExpressions;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Backend.Support;

namespace Quillon.Game.Tests.Backend;

public sealed class LoginIdTests : IDisposable
{
    /// <summary>
    /// Marks an expectation that cannot be spelled out. Text after the marker is the required
    /// ending, so "&lt;random&gt;IO" asks for 32 hex digits followed by IO.
    /// </summary>
    private const string Random = "<random>";
    private readonly BackendWorldFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The 7 characters of "abcdefg" are enough for a device id to be used, while the 6 of "abcdef"
    /// lead to a random id. IO is added on IPhone to device and random ids, but not to an argument
    /// or a stored root id.
    /// </summary>
    [Theory]
    [InlineData("-userID|alice", "", "device-0001", "Desktop", "alice")]
    [InlineData("-userID|alice", "stored-root", "device-0001", "Desktop", "alice")]
    [InlineData("-userID|alice", "", "device-0001", "IPhone", "alice")]
    [InlineData("-userID", "", "device-0001", "Desktop", "device-0001")]
    [InlineData("-userID|", "", "device-0001", "Desktop", "device-0001")]
    [InlineData("", "stored-root", "device-0001", "Desktop", "stored-root")]
    [InlineData("", "stored-root", "device-0001", "IPhone", "stored-root")]
    [InlineData("", "", "abcdefg", "Desktop", "abcdefg")]
    [InlineData("", "", "abcdefg", "IPhone", "abcdefgIO")]
    [InlineData("", "", "abcdefg", "Android", "abcdefg")]
    [InlineData("", "", "abcdef", "Desktop", Random)]
    [InlineData("", "", "n/a", "Desktop", Random)]
    [InlineData("", "", "n/a", "IPhone", Random + "IO")]
    [InlineData("", "", "", "Android", Random)]
    public void The_device_login_id_follows_the_first_rule_that_gives_a_text(string arguments, string root, string deviceId, string platform, string expected)
    {
        // Splitting an empty text would give one empty argument, so that case passes an empty
        // array. "-userID|" becomes the switch plus an empty value, which falls through to the
        // device id just as a missing value does.
        var run = new BackendRun(_fixture, "phone", deviceId, platform, arguments.Length == 0 ? [] : arguments.Split('|'));
        run.Player.playFabRootId = root;
        var manager = run.AddManager();

        string id = manager.GetPlayFabIdForLogin();

        if (expected.StartsWith(Random, StringComparison.Ordinal))
        {
            string suffix = expected[Random.Length..];
            Assert.Matches(new Regex("^[0-9a-f]{32}" + suffix + "$"), id);
        }
        else
        {
            Assert.Equal(expected, id);
        }
    }

    [Fact]
    public void Random_login_ids_carry_128_bits_and_do_not_repeat()
    {
        var ids = Enumerable.Range(0, 2000).Select(_ => PlayFabManager.NewRandomLoginId()).ToList();

        // 32 hex digits of 4 bits each make the 128 bits.
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Theory]
    [InlineData(0, "alice", "alice")]
    [InlineData(1, "alice", "")]
    public void The_login_id_is_the_root_id_only_for_the_first_device_account(int activeDeviceAccount, string expectedLogin, string expectedRoot)
    {
        var run = new BackendRun(_fixture, "phone", "device-0001", "Desktop", "-userID", "alice");
        run.Player.activeDeviceAccount = activeDeviceAccount;
        var manager = run.AddManager();

        manager.LoginAsGuest(true);

        Assert.Equal(expectedLogin, run.Player.playFabLoginId);
        Assert.Equal(expectedRoot, run.Player.playFabRootId);
        // The stored JSON names alice for both account indexes, so the login id is saved even when
        // the root id stays empty.
        Assert.Contains("\"playFabLoginId\":\"alice\"", run.Storage.GetString("PLAYER_JSON"));
    }

    [Fact]
    public void A_random_id_once_stored_as_root_id_is_used_by_every_later_login()
    {
        var run = new BackendRun(_fixture, "phone", "n/a", "Desktop");
        var manager = run.LogIn();
        string first = run.Player.playFabRootId;
        string account = manager.PlayFabID;

        // The device id "n/a" is too short to be used, so a second login could only repeat the
        // first id by reading the stored root id.
        manager.LoginWithMethod();
        run.Frames(3);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, run.Player.playFabRootId);
        Assert.Equal(first, run.Player.playFabLoginId);
        Assert.Equal(account, manager.PlayFabID);
    }
}
