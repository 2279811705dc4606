using Darevev;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Startup;

public sealed class LinksAndArgumentsTests
{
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
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void A_link_arriving_in_the_menus_reopens_the_home_screen()
    {
        var host = new AppTestHost();
        host.Engine.Scenes.Register("MainUI", _ => { });
        host.Engine.Scenes.LoadScene("MainUI");
        host.Frame();
        var manager = CreateManager(host);
        MainUiManager.currentScreen = MainUiScreen.Shop;

        GameHost.LaunchLink!.Deliver("quillon://open?t=f&id=FRIEND");
        host.Frame();

        Assert.Equal("FRIEND", manager.GetUrlParameter("id"));
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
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
        Assert.Equal(sent ? new[] { ("FORCE_RECONNECT", "7", PlayFabManager.UserDataPermission.Private) } : [], backend.UserData);
    }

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

    [Theory]
    [InlineData(new[] { "--edition", "soccer" }, false)]
    [InlineData(new[] { "--edition", "basketball" }, true)]
    [InlineData(new[] { "--frames", "3" }, true)]
    public void The_edition_comes_from_the_command_line(string[] arguments, bool basketball)
    {
        _ = new AppTestHost(!basketball);
        LoadApp.ChooseEdition(arguments);
        Assert.Equal(basketball, LoadApp.IS_BBALL);
    }

    [Fact]
    public void An_unknown_edition_is_refused()
    {
        _ = new AppTestHost();
        var error = Assert.Throws<ArgumentException>(() => LoadApp.ChooseEdition("hockey"));
        Assert.Contains("\"hockey\"", error.Message);
    }

    [Fact]
    public void Login_without_a_backend_fails_one_frame_later()
    {
        var host = new AppTestHost();
        var holder = new SceneObject("PlayFabManager", host.Engine);
        var client = holder.AddComponent<PlayFabManager>();
        host.Frame();
        client.LoginWithMethod();
        Assert.Equal(Quillon.Game.App.Records.PlayerJSON.LoginStatus.InProgress, Quillon.Game.App.Records.PlayerJSON.Instance.loginStatus);
        host.Frame();
        Assert.Equal(Quillon.Game.App.Records.PlayerJSON.LoginStatus.Failed, Quillon.Game.App.Records.PlayerJSON.Instance.loginStatus);
        Assert.Equal("No backend in this build", client.LoginErrorText);
        Assert.False(client.IsClientLoggedIn);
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
        for (int i = 0; i < 360; i++)
        {
            host.Frame(0.25);
        }

        Assert.InRange((PlayFabManager.GetCurrentTime() - DateTime.MinValue).TotalSeconds, 89.97, 90.001);
    }

    private static ProcessDeepLinkMngr CreateManager(AppTestHost host)
        => new SceneObject("DeepLinks", host.Engine).AddComponent<ProcessDeepLinkMngr>();
}
