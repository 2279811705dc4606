/*
 * Tests who may write which property of a room and when a conditional write applies. The
 * constructor builds a small world for each test case: a master who creates room "r" with a known
 * set of properties, and a member who joins it. Tests write as one of the two, pump the world so
 * that the change reaches the clients, and then read the room through either client's view. The
 * two plug-in tests leave "r" alone: they register a recording plug-in and open a second room that
 * asks for it by name.
 */
using Quillon.Services.Calls;
using Quillon.Services.Realtime;
using Quillon.Services.Tests.Support;
using Quillon.Services.Values;
using Quillon.Services.World.Realtime;

namespace Quillon.Services.Tests.World;

/// <summary>Room properties: the compare-and-set, the write rules, actor properties and the plug-in seam.</summary>
public sealed class RoomPropertyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each theory row gets its
    /// own world and no write leaks into the next row.
    /// </summary>
    private readonly WorldFixture _world = new();
    private readonly WorldPlayer _master;
    private readonly WorldPlayer _member;

    /// <summary>
    /// The order matters: the master creates the room and so becomes actor 1, the member joins
    /// second and becomes actor 2. Tests below use these numbers as literals. The final pump
    /// delivers the notices of the set-up.
    /// </summary>
    public RoomPropertyTests()
    {
        _master = _world.InRealtime("master");
        _member = _world.InRealtime("member");
        // These values are the starting state that the theory rows are measured against, above all
        // Timeout as Int32 10 and Type as UInt8 1. The party entry carries the master's own id
        // because a creator may not create one for somebody else. SkipCAS and RuntimeConfig are
        // left out on purpose, since tests need them absent.
        _master.Create("r", 4, TypedValueMap.Of(
            ("Type", TypedValue.UInt8(1)),
            ("Timeout", TypedValue.Int32(10)),
            ("RuntimeData", TypedValue.Bytes([1, 2, 3])),
            ("CloseWhenReady", TypedValue.True),
            ("TeamConfig_" + _master.Id, TypedValue.TextArray([_master.Id]))), lobby: ["Type"]);
        _member.Join("r");
        _world.PumpAll();
    }

    public void Dispose() => _world.Dispose();

    private static TypedValueMap One(string key, TypedValue value) => TypedValueMap.Of((key, value));

    /// <summary>
    /// An expected null means "this key must be absent". Room "r" never holds SkipCAS, so this
    /// expectation holds whatever else the room contains.
    /// </summary>
    private static readonly TypedValueMap SkipCas = One("SkipCAS", TypedValue.Null);

    [Fact]
    public void SkipCAS_none_passes_while_the_key_is_absent_and_every_member_the_writer_included_sees_the_value()
    {
        var (written, error) = _master.TryWrite(One("Timeout", TypedValue.Int32(9)), SkipCas);
        // Changes reach a client's view and its notices when it is pumped, so the pump has to come
        // before the reads below.
        _world.PumpAll();

        Assert.Null(error);
        Assert.Equal(One("Timeout", TypedValue.Int32(9)), written!.Written);
        Assert.Equal(TypedValue.Int32(9), _master.Room.Properties["Timeout"]);
        Assert.Equal(TypedValue.Int32(9), _member.Room.Properties["Timeout"]);
        Assert.Contains(_master.RoomNotices, notice => notice.Kind == RoomChangeKind.PropertiesChanged && notice.Changed.ContainsKey("Timeout"));
        // The notice names the writer, not the receiver: the member sees actor 1, the master.
        Assert.Contains(_member.RoomNotices, notice => notice.Kind == RoomChangeKind.PropertiesChanged && notice.Member!.ActorNumber == 1);
    }

    /// <summary>
    /// Each row is compared with the state the constructor left. Kind counts as well as number, so
    /// UInt8 10 does not equal the stored Int32 10. In the last row Timeout holds but Type is 1 and
    /// not 2, and one failure is enough to stop the write.
    /// </summary>
    public static TheoryData<string, TypedValueMap, bool> Expectations => new()
    {
        { "an expected null while absent", One("SkipCAS", TypedValue.Null), true },
        { "the stored value", One("Timeout", TypedValue.Int32(10)), true },
        { "another value", One("Timeout", TypedValue.Int32(8)), false },
        { "the same number of another kind", One("Timeout", TypedValue.UInt8(10)), false },
        { "an expected null while present", One("Timeout", TypedValue.Null), false },
        { "a value for an absent key", One("Nothing", TypedValue.Int32(0)), false },
        { "one of two failing", TypedValueMap.Of(("Timeout", TypedValue.Int32(10)), ("Type", TypedValue.UInt8(2))), false },
    };

    [Theory]
    [MemberData(nameof(Expectations))]
    public void A_conditional_write_applies_only_when_every_expected_value_holds(string situation, TypedValueMap expected, bool applies)
    {
        // The master may write Timeout, so the comparison is the only thing that can refuse this
        // request.
        var (_, error) = _master.TryWrite(One("Timeout", TypedValue.Int32(7)), expected);

        Assert.Equal(applies ? null : ServiceErrorCode.PropertyConflict, error?.Code);
        _world.PumpAll();
        // Read through the other client: 7 shows that the write was delivered, 10 that a refused
        // one left the creation value in place.
        Assert.Equal(TypedValue.Int32(applies ? 7 : 10), _member.Room.Properties["Timeout"]);
        // The situation only labels the row in the test report; this assertion is its one use in
        // the body.
        Assert.True(situation.Length > 0);
    }

    [Fact]
    public void Once_somebody_could_write_SkipCAS_the_conditional_writes_would_stop_so_the_rules_keep_it_unwritable()
    {
        // A stored SkipCAS would make the expected null fail for each later write that relies on
        // it. Not even the master may add the key, and the second assertion shows that such a
        // write still passes afterwards.
        Assert.Equal(ServiceErrorCode.NotAllowed, _master.TryWrite(One("SkipCAS", TypedValue.True)).Error?.Code);
        Assert.Null(_master.TryWrite(One("Timeout", TypedValue.Int32(3)), SkipCas).Error);
    }

    /// <summary>
    /// Each row holds a label, the writer and a key pattern. Player ids exist only once the
    /// constructor has run, so the static rows carry {master} and {member} as marks for the test to
    /// fill in. The writer text may end in "twice" or "remove", which changes how the test writes.
    /// </summary>
    public static TheoryData<string, string, string> RefusedWrites => new()
    {
        { "a member writes the count-down", "member", "Timeout" },
        { "a member publishes the start parameters", "member", "RuntimeConfig" },
        { "a member changes close-when-ready", "member", "CloseWhenReady" },
        { "the master publishes the start parameters twice", "master twice", "RuntimeConfig" },
        { "a member writes the master's party entry", "member", "TeamConfig_{master}" },
        { "the master writes a member's party entry", "master", "TeamConfig_{member}" },
        { "a member marks the master ignored", "member", "PlayerIgnore_{master}" },
        { "the master changes a creation key", "master", "Type" },
        { "a member changes a creation key", "member", "RuntimeData" },
        { "the master adds a key nobody declared", "master", "Anything" },
        { "a member removes a creation key", "member remove", "Type" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void Every_room_rule_refuses_with_NotAllowed_and_writes_nothing(string situation, string who, string keyPattern)
    {
        var key = keyPattern.Replace("{master}", _master.Id).Replace("{member}", _member.Id);
        // Only the start of the text picks the client, so "master twice" is the master and "member
        // remove" the member.
        var writer = who.StartsWith("master", StringComparison.Ordinal) ? _master : _member;
        if (who == "master twice")
        {
            // The first publication has to succeed, otherwise the refusal below would not show
            // that it is the second one that is barred.
            Assert.Null(writer.TryWrite(One(key, TypedValue.Bytes([9]))).Error);
        }

        // Taken after the preliminary write, so in the "master twice" row the RuntimeConfig
        // already published belongs to the expected state.
        var before = _master.Room.Properties;
        // Writing null stands for removing the key, which the rules judge like any other write.
        var value = who.EndsWith("remove", StringComparison.Ordinal) ? TypedValue.Null : TypedValue.Bytes([7]);

        // Beside the refused key goes one the writer may write: the request is refused whole.
        var allowed = writer == _master ? "Timeout" : "PlayerIgnore_" + _member.Id;
        // A member writing Timeout sends, for example, his own PlayerIgnore entry with 1 and
        // Timeout with the byte 7. If both keys were the same, the pair would go alone, so that
        // the map is not given one key twice.
        var (_, error) = writer.TryWrite(key == allowed ? One(key, value) : TypedValueMap.Of((allowed, TypedValue.Int32(1)), (key, value)));

        Assert.Equal(ServiceErrorCode.NotAllowed, error?.Code);
        // The message has to name the refused key, which shows that the request failed because of
        // it and not because of its permitted companion.
        Assert.Contains(key, error!.Message);
        _world.PumpAll();
        // Equality of the whole map also proves that the permitted companion was not written on
        // its own.
        Assert.Equal(before, _master.Room.Properties);
        Assert.True(situation.Length > 0);
    }

    /// <summary>
    /// The counterpart of the refused rows: the same keys in the hands of a writer who may use
    /// them. A member may mark only himself as ignored, while the master may mark a member.
    /// </summary>
    public static TheoryData<string, string, string> AllowedWrites => new()
    {
        { "a member writes his own party entry", "member", "TeamConfig_{member}" },
        { "a member marks himself ignored", "member", "PlayerIgnore_{member}" },
        { "the master marks a member ignored", "master", "PlayerIgnore_{member}" },
        { "the master publishes the start parameters once", "master", "RuntimeConfig" },
        { "the master writes the count-down", "master", "Timeout" },
    };

    [Theory]
    [MemberData(nameof(AllowedWrites))]
    public void The_rules_let_each_key_be_written_by_its_writer(string situation, string who, string keyPattern)
    {
        var key = keyPattern.Replace("{master}", _master.Id).Replace("{member}", _member.Id);
        var writer = who == "master" ? _master : _member;

        // Each row writes True, even to Timeout, which held a number until then. For these keys
        // the rules therefore look at the writer and the key, not at the kind of the value.
        Assert.Null(writer.TryWrite(One(key, TypedValue.True)).Error);
        _world.PumpAll();
        Assert.Equal(TypedValue.True, _master.Room.Properties[key]);
        Assert.True(situation.Length > 0);
    }

    [Fact]
    public void The_creator_may_create_only_his_own_party_entry()
    {
        // A third client is used because the master and the member are already in a room. The
        // request carries the member's id in the party key, so the refusal comes from the creation
        // itself and no room is entered.
        var creator = _world.InRealtime("creator");
        var error = Support.Calls.ExpectError<RealtimeRoom>(creator.Realtime, (ok, fail) => creator.Realtime.CreateRoom(new CreateRoomRequest
        {
            Name = "forged",
            Options = new RoomOptions { CustomProperties = One("TeamConfig_" + _member.Id, TypedValue.TextArray([_member.Id])) },
        }, ok, fail));

        Assert.Equal(ServiceErrorCode.NotAllowed, error.Code);
    }

    [Fact]
    public void Actor_properties_are_written_by_their_actor_only_and_seen_by_all()
    {
        // Both requests come from the member, who is actor 2, and differ only in the actor they
        // aim at. The refusal of the second therefore depends on the target alone.
        var own = Support.Calls.Run<RoomOperationResult>(_member.Realtime, (ok, fail) => _member.Realtime.SetActorProperties(
            new SetActorPropertiesRequest { ActorNumber = 2, Properties = One("Ready", TypedValue.True) }, ok, fail));
        var other = Support.Calls.Run<RoomOperationResult>(_member.Realtime, (ok, fail) => _member.Realtime.SetActorProperties(
            new SetActorPropertiesRequest { ActorNumber = 1, Properties = One("Ready", TypedValue.True) }, ok, fail));
        _world.PumpAll();

        Assert.Null(own.Error);
        Assert.Equal(ServiceErrorCode.NotAllowed, other.Error?.Code);
        Assert.Equal(TypedValue.True, _master.Room.Member(2)!.Properties["Ready"]);
        Assert.Empty(_master.Room.Member(1)!.Properties);
    }

    [Fact]
    public void Any_member_closes_or_hides_the_room_but_only_the_master_opens_it_again()
    {
        // Three requests in order: the member closes and hides the room, fails to open it, and the
        // master then opens it with the same request. Closing must come first, or there would be
        // nothing to reopen.
        var close = Support.Calls.Run<RoomOperationResult>(_member.Realtime, (ok, fail) => _member.Realtime.SetRoomOptions(new SetRoomOptionsRequest { IsOpen = false, IsVisible = false }, ok, fail));
        var reopen = Support.Calls.Run<RoomOperationResult>(_member.Realtime, (ok, fail) => _member.Realtime.SetRoomOptions(new SetRoomOptionsRequest { IsOpen = true }, ok, fail));
        var masterReopens = Support.Calls.Run<RoomOperationResult>(_master.Realtime, (ok, fail) => _master.Realtime.SetRoomOptions(new SetRoomOptionsRequest { IsOpen = true }, ok, fail));
        _world.PumpAll();

        Assert.Null(close.Error);
        Assert.Equal(ServiceErrorCode.NotAllowed, reopen.Error?.Code);
        Assert.Null(masterReopens.Error);
        Assert.True(_member.Room.IsOpen);
        // The reopening request did not mention IsVisible, and an option left out keeps its value,
        // so the room is open yet still hidden.
        Assert.False(_member.Room.IsVisible);
    }

    [Fact]
    public void A_plug_in_hears_every_member_under_the_stamped_id_and_actor_and_hands_each_his_own_link()
    {
        var plugin = new RecordingPlugin();
        // Registered before the room is created, so that the name "Relay" can be resolved when the
        // room starts. Room "r" asked for no plug-in and adds nothing to the recorded calls.
        _world.World.Realtime.RegisterPlugin(plugin);
        var host = _world.InRealtime("host");
        var guest = _world.InRealtime("guest");

        // "Missing" matches no registered plug-in. The room is created all the same, and the last
        // assertion of the test looks for the log line about it.
        host.Create("relay room", 2, plugins: ["Relay", "Missing"]);
        guest.Join("relay room");
        Assert.Null(host.TryWrite(One("RuntimeConfig", TypedValue.Bytes([1]))).Error);
        // Dropping the connection, unlike leaving, keeps the guest as an inactive member. That is
        // why his second join is reported with the same actor number 2 and rejoined set to True.
        guest.Realtime.Disconnect();
        guest.Pump();
        guest.ConnectRealtime();
        guest.Join("relay room");
        guest.Leave();
        host.Leave();

        // The comparison is exact in content and order: the start precedes the first join, and the
        // closing follows only when the last member has left.
        Assert.Equal([
            "start relay room",
            $"joined {host.Id} 1 False",
            $"joined {guest.Id} 2 False",
            $"written {host.Id} 1 RuntimeConfig",
            $"inactive {guest.Id} 2",
            $"joined {guest.Id} 2 True",
            $"left {guest.Id} 2",
            $"left {host.Id} 1",
            "closed",
        ], plugin.Calls);
        Assert.Contains("does not run", _world.Backend.Log.AllText);
    }

    [Fact]
    public void The_link_a_plug_in_gives_a_member_is_in_his_view_of_the_room()
    {
        _world.World.Realtime.RegisterPlugin(new RecordingPlugin());
        var host = _world.InRealtime("host");
        var guest = _world.InRealtime("guest");

        var hostView = host.Create("relay room", 2, plugins: ["Relay"]);
        var guestView = guest.Join("relay room");

        // The link is the object MemberJoined returned for that user, so each view must carry its
        // own user's id.
        Assert.Equal("link " + host.Id, hostView.RelayLink);
        Assert.Equal("link " + guest.Id, guestView.RelayLink);
    }

    /// <summary>
    /// Acts as both the registered plug-in and its running instance, which puts the start and all
    /// later events in one list. Two rooms running it at once would mix their entries.
    /// </summary>
    private sealed class RecordingPlugin : IRoomPlugin, IRoomPluginInstance
    {
        public List<string> Calls { get; } = [];

        public string Name => "Relay";

        public IRoomPluginInstance Start(RoomPluginContext room)
        {
            Calls.Add("start " + room.RoomName);
            return this;
        }

        /// <summary>
        /// The returned object becomes RelayLink in the joining member's view. The flag is written
        /// as text, so the expected lines end in "True" or "False".
        /// </summary>
        public object? MemberJoined(string userId, int actorNumber, bool rejoined)
        {
            Calls.Add($"joined {userId} {actorNumber} {rejoined}");
            return "link " + userId;
        }

        public void MemberInactive(string userId, int actorNumber) => Calls.Add($"inactive {userId} {actorNumber}");

        public void MemberLeft(string userId, int actorNumber) => Calls.Add($"left {userId} {actorNumber}");

        /// <summary>
        /// Logs the keys and not the values, joined by commas, so one written key gives a line such
        /// as "written", the id, 1 and RuntimeConfig.
        /// </summary>
        public void PropertiesWritten(string userId, int actorNumber, TypedValueMap written) => Calls.Add($"written {userId} {actorNumber} {string.Join(",", written.Keys)}");

        public void RoomClosed() => Calls.Add("closed");
    }
}
