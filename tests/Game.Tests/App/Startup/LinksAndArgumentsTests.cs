/*
 * Covers what reaches the game from outside at launch: deep links, command line arguments, the
 * edition choice, mirrored preferences, and the backend client's login and clock. Much of this is
 * read through static members, so tests build an AppTestHost first, even where they discard it, to
 * put the launch link, arguments and storage in place. Link tests then add a ProcessDeepLinkMngr,
 * which takes the launch link as it is created, or deliver a link later through
 * GameHost.LaunchLink and run a frame.
 */
using Darevev;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Startup;

public sealed class LinksAndArgumentsTests
{
    /// <summary>
    /// Both ? and &amp; separate pieces, and each piece is split at its equals signs, so "id=a=b"
    /// gives "a". The first match wins and names are case-sensitive. A name without an equals sign
    /// gives null, while one with nothing after it gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("quillon://open?t=p&id=ABC", "t", "p")]
    [InlineData("quillon://open?t=p&id=ABC", "id", "ABC")]
    [InlineData("quillon://open?t=p&id=ABC", "x", null)]
    [InlineData("quillon://open?t=p&id=ABC", "T", null)]
    [InlineData("quillon://open?id=", "id", "")]
    [InlineData("quillon://open?flag&id=7", "flag", null)]
    [InlineData("quillon://open?id=a=b", "id", "a")]
    [InlineData("id=first?id=second", "id", "first")]
    [InlineData("quillon://open", "quillon://open", null)]
    public void Link_parameters_are_read_piece_by_piece(string link, string name, string? expected)
    {
        var host = new AppTestHost(launchUrl: link);
        var manager = CreateManager(host);
        Assert.Equal(link, manager.DeeplinkURL);
        Assert.Equal(expected, manager.GetUrlParameter(name));
        Assert.Contains("ProcessDeepLinkMngr.onDeepLinkActivated() url: " + link, host.Log.Messages);
    }

    /// <summary>
    /// No link is held as the text "[none]", while clearing sets the property to null. Parameter
    /// lookup must answer null in both states.
    /// </summary>
    [Fact]
    public void Without_a_link_the_manager_reads_none_and_every_parameter_is_none()
    {
        var host = new AppTestHost();
        var manager = CreateManager(host);
        Assert.Equal("[none]", manager.DeeplinkURL);
        Assert.Null(manager.GetUrlParameter("id"));
        Assert.Null(manager.GetUrlParameter("t"));
        manager.ClearDeepLink();
        Assert.Null(manager.DeeplinkURL);
        Assert.Null(manager.GetUrlParameter("id"));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_survives()
    {
        var host = new AppTestHost(launchUrl: "quillon://open?id=1");
        var first = CreateManager(host);
        var second = CreateManager(host);
        Assert.Same(first, ProcessDeepLinkMngr.Instance);
        // The second manager is gone as soon as it has been added, without a frame in between.
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void A_link_arriving_in_the_menus_reopens_the_home_screen()
    {
        var host = new AppTestHost();
        host.Engine.Scenes.Register("MainUI", _ => { });
        // The menus must be the active scene before the link arrives, and the load needs a frame
        // to take effect.
        host.Engine.Scenes.LoadScene("MainUI");
        host.Frame();
        var manager = CreateManager(host);
        MainUiManager.currentScreen = MainUiScreen.Shop;

        GameHost.LaunchLink!.Deliver("quillon://open?t=f&id=FRIEND");
        host.Frame();

        Assert.Equal("FRIEND", manager.GetUrlParameter("id"));
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        // The previous screen becomes Settings, not the Shop screen that was open when the link
        // came.
        Assert.Equal(MainUiScreen.Settings, MainUiManager.prevScreen);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SetInt_writes_locally_and_mirrors_only_when_asked(bool mirror, bool sent)
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        PlayerPrefsHelper.SetInt("FORCE_RECONNECT", 7, mirror, PlayFabManager.UserDataPermission.Private);
        Assert.Equal(7, host.Storage.GetInt("FORCE_RECONNECT"));
        // User data is sent as text, so the integer 7 arrives as "7".
        Assert.Equal(sent ? new[] { ("FORCE_RECONNECT", "7", PlayFabManager.UserDataPermission.Private) } : [], backend.UserData);
    }

    /// <summary>
    /// The local write does not depend on the session; without one, only the mirrored copy is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_mirrored_SetString_sends_one_write_only_with_a_session(bool session, int writes)
    {
        var host = new AppTestHost();
        var backend = host.AddLoggedInBackend();
        backend.LoggedIn = session;
        PlayerPrefsHelper.SetString("LastMatch", "{}", true, PlayFabManager.UserDataPermission.Public);
        Assert.Equal("{}", host.Storage.GetString("LastMatch"));
        Assert.Equal(writes, backend.UserData.Count);
    }

    [Fact]
    public void Without_a_backend_client_the_helper_still_writes_locally()
    {
        var host = new AppTestHost();
        PlayerPrefsHelper.SetString("k", "v", true, PlayFabManager.UserDataPermission.Public);
        Assert.Equal("v", host.Storage.GetString("k"));
    }

    /// <summary>
    /// A name at the end of the arguments is present but has no value, so the two lookups differ.
    /// The first of two equal names wins, and case matters.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-userID", "abc" }, "abc", true)]
    [InlineData(new[] { "--data-dir", "x", "-userID" }, null, true)]
    [InlineData(new[] { "-userID", "first", "-userID", "second" }, "first", true)]
    [InlineData(new[] { "-userid", "abc" }, null, false)]
    [InlineData(new string[0], null, false)]
    public void Launch_arguments_answer_the_value_after_a_name(string[] arguments, string? expected, bool present)
    {
        _ = new AppTestHost(true, null, arguments);
        Assert.Equal(expected, ApplicationUtility.GetCommandLineArgument("-userID"));
        Assert.Equal(present, ApplicationUtility.HasCommandLineArgument("-userID"));
    }

    /// <summary>
    /// Arguments are supplied on purpose: the table must still answer null, 0 and false, so code
    /// that needs them has to use ApplicationUtility instead.
    /// </summary>
    [Fact]
    public void The_command_line_table_stays_empty()
    {
        _ = new AppTestHost(true, null, "-userID", "abc", "-tsdkNick", "n");
        var commands = CommandLine.Instance;
        Assert.Null(commands.UserId);
        Assert.Null(commands.TSDKNick);
        Assert.Null(commands.LogFile);
        Assert.Equal(0, commands.GetIntValue(CommandLine.CMD_USERID));
        Assert.False(commands.GetBoolValue(CommandLine.CMD_LOGFILE));
    }

    /// <summary>
    /// The name is matched without regard to case, in both the spaced and the equals form.
    /// Arguments without --edition give basketball.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--edition", "soccer" }, false)]
    [InlineData(new[] { "--edition", "SOCCER" }, false)]
    [InlineData(new[] { "--edition=Soccer" }, false)]
    [InlineData(new[] { "--edition", "basketball" }, true)]
    [InlineData(new[] { "--frames", "3" }, true)]
    public void The_edition_comes_from_the_command_line(string[] arguments, bool basketball)
    {
        // The host is given the opposite of the expected value, so that ChooseEdition has to make
        // the change itself.
        _ = new AppTestHost(!basketball);
        LoadApp.ChooseEdition(arguments);
        Assert.Equal(basketball, LoadApp.IS_BBALL);
    }

    [Fact]
    public void An_unknown_edition_is_refused()
    {
        _ = new AppTestHost();
        var error = Assert.Throws<ArgumentException>(() => LoadApp.ChooseEdition("hockey"));
        Assert.Equal("--edition: \"hockey\" is not an edition; choose basketball or soccer", error.Message);
    }

    [Fact]
    public void Login_without_a_backend_fails_one_frame_later()
    {
        var host = new AppTestHost();
        var holder = new SceneObject("PlayFabManager", host.Engine);
        var client = holder.AddComponent<PlayFabManager>();
        // Gives the new component a frame before the login is requested.
        host.Frame();
        client.LoginWithMethod();
        // The failure is not reported inside the call: the status is InProgress first and turns to
        // Failed in the next frame, so callers see both states.
        Assert.Equal(Quillon.Game.App.Records.PlayerJSON.LoginStatus.InProgress, Quillon.Game.App.Records.PlayerJSON.Instance.loginStatus);
        host.Frame();
        Assert.Equal(Quillon.Game.App.Records.PlayerJSON.LoginStatus.Failed, Quillon.Game.App.Records.PlayerJSON.Instance.loginStatus);
        Assert.Equal("No backend in this build", client.LoginErrorText);
        Assert.False(client.IsClientLoggedIn);
        // Without a session the request does not start, so the flag that marks it as running stays
        // false.
        client.GetFriends();
        Assert.False(client.obtainingFriends);
    }

    [Fact]
    public void The_backend_time_before_any_answer_is_year_one_plus_the_seconds_counted()
    {
        var host = new AppTestHost();
        host.AddLoggedInBackend();

        // The backend clock counts fixed steps, not the wall clock.
        host.WallClock.Now += TimeSpan.FromSeconds(500);
        // 360 frames of 0.25 s make 90 s. The 500 s added to the wall clock must not show, and the
        // lower bound leaves 0.03 s for time not yet counted by a fixed step.
        for (int i = 0; i < 360; i++)
        {
            host.Frame(0.25);
        }

        Assert.InRange((PlayFabManager.GetCurrentTime() - DateTime.MinValue).TotalSeconds, 89.97, 90.001);
    }

    /// <summary>
    /// Scheme and host are compared without regard to case, but the host must match whole: a longer
    /// name that merely begins with it is refused. A space or a control character also refuses an
    /// otherwise good link.
    /// </summary>
    [Theory]
    [InlineData("quillon://open?t=p&id=ABC", true)]
    [InlineData("QUILLON://open?t=f&id=7", true)]
    [InlineData("https://play.quillon.games/?id=7&t=f", true)]
    [InlineData("http://PLAY.quillon.games/party", true)]
    [InlineData("https://play.quillon.games.example.com/?id=7", false)]
    [InlineData("https://example.com/?id=7&t=f", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("quillon://open?id=7 8", false)]
    [InlineData("quillon://open?id=7\u0007", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    public void Only_the_games_own_links_and_its_web_site_are_accepted(string link, bool accepted)
    {
        _ = new AppTestHost();

        Assert.Equal(accepted, ProcessDeepLinkMngr.IsAccepted(link, out string reason));
        // The reason is empty exactly when the link is accepted, so callers can log it without a
        // second check.
        Assert.Equal(accepted, reason.Length == 0);
    }

    [Fact]
    public void A_link_longer_than_the_limit_is_refused()
    {
        _ = new AppTestHost();

        // The digits alone reach MaxLinkLength, so the text before them pushes the link over the
        // limit.
        Assert.False(ProcessDeepLinkMngr.IsAccepted("quillon://open?id=" + new string('7', ProcessDeepLinkMngr.MaxLinkLength), out string reason));
        Assert.Contains("longer than", reason);
    }

    [Theory]
    [InlineData("evil:\"quote\\back", "\"evil:\\\"quote\\\\back\"")]
    [InlineData("bell\u0007é", "\"bell\\u0007\\u00e9\"")]
    public void A_refused_link_is_quoted_with_its_specials_escaped(string link, string quoted) =>
        Assert.Equal(quoted, ProcessDeepLinkMngr.QuotePrefix(link));

    [Fact]
    public void A_refused_link_is_quoted_short()
    {
        var quoted = ProcessDeepLinkMngr.QuotePrefix("javascript:" + new string('x', 500));

        // The scheme with its colon is 11 characters, hence the subtraction. The quoted part holds
        // QuotedPrefixLength characters in total, and the note gives the full length, 11 + 500 =
        // 511.
        Assert.Equal("\"javascript:" + new string('x', ProcessDeepLinkMngr.QuotedPrefixLength - 11) + "\"... (511 characters)", quoted);
    }

    [Fact]
    public void A_foreign_link_arriving_is_logged_as_refused_and_ignored()
    {
        var host = new AppTestHost();
        var manager = CreateManager(host);

        GameHost.LaunchLink!.Deliver("javascript:alert(document.cookie)");
        host.Frame();

        // A refused link leaves the manager as if none had come. The log holds the refusal with
        // the quoted link, and not the line written for an activated one.
        Assert.Equal(ProcessDeepLinkMngr.NoLink, manager.DeeplinkURL);
        Assert.Contains(host.Log.Messages, line => line.StartsWith("ProcessDeepLinkMngr: refused the link \"javascript:alert(document.cookie)\"", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Messages, line => line.Contains("onDeepLinkActivated", StringComparison.Ordinal));
    }

    /// <summary>
    /// The link is read while the component is added, so tests can check DeeplinkURL at once
    /// without running a frame.
    /// </summary>
    private static ProcessDeepLinkMngr CreateManager(AppTestHost host)
        => new SceneObject("DeepLinks", host.Engine).AddComponent<ProcessDeepLinkMngr>();
}
