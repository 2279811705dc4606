/*
 * Tests how the operator's JSON files for title data, statistics, catalogue and rewards reach a
 * backend world and what players then read from it. The fixture's world serves the plain reading
 * tests through a logged-in client. The other tests open a world of their own, with changed
 * options, after disposing the fixture's world. Data taken from the files stays in the database,
 * so the corrupt-file test must load good files once before it damages one.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class OperatorDataTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void The_operators_title_data_statistics_and_catalogue_are_served()
    {
        var (client, login) = _backend.LoggedIn("reader");
        var title = Support.Calls.Expect<GetTitleDataResult>(client, (ok, fail) => client.GetTitleData(GetTitleDataRequest.All, ok, fail)).Data!;

        Assert.Equal("146011001", title["LATEST"]);
        Assert.Equal("0", title["FORCE_RECONNECT"]);
        Assert.Contains("ADS_OFF_INT=0", title["VAR_LIST"]);
        Assert.True(title.ContainsKey("PHOTON_REGIONS") && title.ContainsKey("TP_FOR_WIN") && title.ContainsKey("TP_FOR_LOSS") && title.ContainsKey("TROPHY_LB_OFFSET"));
        // The login answer carries the same title data as the separate call, so a client can rely
        // on either.
        Assert.Equal(title, login.InfoResultPayload!.TitleData);
        // The names are sorted ordinally first, so the test does not depend on the order in which
        // the store keeps its definitions.
        Assert.Equal(
            ["CHEATERS", "COUNTRY_CODE", "NUM_TROPHIES", "NUM_TROPHIES_SEASON", "NUM_TROPHIES_SEASON_NFT", "TournamentPoints"],
            _backend.World.Store.Definitions.Keys.OrderBy(name => name, StringComparer.Ordinal));
        Assert.Equal(["GP"], _backend.World.Catalog.Currencies);
        Assert.Equal(0, login.InfoResultPayload.UserVirtualCurrency!["GP"]);
        Assert.Equal(10, _backend.World.Catalog.Items.Count);
        Assert.Empty(_backend.World.StartProblems);
    }

    [Fact]
    public void Only_the_asked_keys_come_back()
    {
        var (client, _) = _backend.LoggedIn("picky");

        var title = Support.Calls.Expect<GetTitleDataResult>(client, (ok, fail) => client.GetTitleData(new GetTitleDataRequest { Keys = ["LATEST", "NOPE"] }, ok, fail));

        // An unknown key is left out of the answer; it neither fails the call nor appears with a
        // null value.
        Assert.Equal(["LATEST"], title.Data!.Keys);
    }

    /// <summary>
    /// The cases cover text that does not parse (cut off, or not JSON) and JSON that parses but has
    /// a wrong shape or value, such as an array as the root, a nested object as a value, or an item
    /// with 0 uses.
    /// </summary>
    [Theory]
    [InlineData("title-data.json", "{ \"LATEST\": ")]
    [InlineData("title-data.json", "[1, 2, 3]")]
    [InlineData("title-data.json", "{ \"LATEST\": { \"nested\": 1 } }")]
    [InlineData("statistics.json", "{ \"statistics\": [ { \"name\": \"X\", \"aggregation\": \"average\" } ] }")]
    [InlineData("statistics.json", "not json")]
    [InlineData("statistics.json", "{ \"statistics\": [ { \"name\": \"X\", \"public\": \"no\" } ] }")]
    [InlineData("catalog.json", "{ \"currencies\": [\"GP\"], \"items\": [ { \"id\": \"gold\", \"uses\": 0 } ] }")]
    [InlineData("rewards.json", "{ \"configuredCodes\": [] }")]
    [InlineData("rewards.json", "{ \"configuredCodes\": [ { \"code\": \"A\", \"prize\": [ { \"item\": \"diamond\" } ] } ], \"promotional\": { \"prizes\": [], \"otherwise\": [] }, \"channelGold\": { \"channels\": [], \"prize\": [] }, \"recoveryGold\": { \"prize\": [] }, \"season\": { \"ranks\": [] } }")]
    public void A_corrupt_operator_file_is_reported_and_what_was_stored_before_stays(string file, string content)
    {
        using var data = new TemporaryFolder();
        Directory.CreateDirectory(data.File("backend"));
        // All four files are copied intact, so the one damaged later is the sole cause of a
        // problem.
        foreach (var name in new[] { "title-data.json", "statistics.json", "catalog.json", "rewards.json" })
        {
            File.Copy(Path.Combine(Repository.DataFolder, "backend", name), data.File(Path.Combine("backend", name)));
        }

        var options = Quillon.Services.Backend.InProcess.BackendWorldOptions.ForFolders(_backend.DatabasePath, BackendFixture.TitleId, data.Path) with { EnableOperator = true };
        _backend.World.Dispose();
        // Opening and closing a world on the intact files puts their content in the database.
        // Without this step there would be no earlier state for the damaged start to keep.
        _backend.OpenWorld(options).Dispose();
        File.WriteAllText(data.File(Path.Combine("backend", file)), content);

        using var world = _backend.OpenWorld(options);

        // Exactly one problem also shows that the three undamaged files still load without
        // complaint.
        var problem = Assert.Single(world.StartProblems);
        Assert.Equal(ServiceErrorCode.OperatorDataUnreadable, problem.Code);
        Assert.Contains(file, problem.Message);
        Assert.Contains(_backend.Log.Lines, line => line.Level == ServiceLogLevel.Error && line.Message.Contains(file));
        Assert.Equal("146011001", world.Store.ReadTitleData(null)["LATEST"]);
        // Six is the number of statistics the intact file defines; the damaged statistics.json,
        // with its single entry X, must not replace them.
        Assert.Equal(6, world.Store.Definitions.Count);
    }

    [Fact]
    public void Without_any_title_data_the_answer_carries_none_and_the_game_keeps_its_defaults()
    {
        _backend.World.Dispose();
        // A new database together with no title data file leaves nothing stored to fall back on,
        // so Data is null and not an empty dictionary.
        using var world = _backend.OpenWorld(_backend.Options with { DatabasePath = _backend.Folder.File("bare.db"), TitleDataFile = null });
        var login = world.LoginWithCustomId(new DeviceLoginRequest { Id = "bare", CreateAccount = true, TitleId = BackendFixture.TitleId }).Value!;

        Assert.Null(world.GetTitleData(login.SessionTicket, GetTitleDataRequest.All).Value!.Data);
    }
}
