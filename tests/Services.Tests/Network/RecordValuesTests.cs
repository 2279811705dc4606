/*
 * Tests the mapping between records and the typed values sent over the network. Records are
 * written, encoded to bytes, decoded and read back; malformed bodies must be refused with a
 * message that names the field. The last test walks the table of service operations, checking
 * kinds and names and that the mapping can handle each request and result type.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Network;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Realtime;
using Quillon.Services.Values;

namespace Quillon.Services.Tests.Network;

public class RecordValuesTests
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The cases are chosen for the shapes they hold: nested records, dictionaries, lists, dates,
    /// durations, byte arrays, typed values and nulls. The text is a label that is also passed to
    /// Read.
    /// </summary>
    public static TheoryData<string, object> Records => new()
    {
        { "a login with its combined payload", new LoginResult
            {
                PlayFabId = "0123456789ABCDEF", SessionTicket = "ticket", EntityToken = "token", NewlyCreated = true, LastLoginUtc = Noon,
                InfoResultPayload = new CombinedInfoPayload
                {
                    UserVirtualCurrency = new Dictionary<string, int> { ["GO"] = 12 },
                    UserData = new Dictionary<string, UserDataRecord> { ["Trophies"] = new("40", UserDataPermission.Public, Noon) },
                    PlayerStatistics = [new StatisticValue("WINS", 3, 1)],
                },
            } },
        { "a room view with members, properties and a relay ticket", new RealtimeRoom
            {
                Name = "R1", Region = "eu", MaxPlayers = 4, PublishUserId = true,
                Properties = TypedValueMap.Of(("RuntimeConfig", TypedValue.Bytes([1, 2])), ("Timeout", TypedValue.Int32(5))),
                Members = [new RealtimeMember(1, "A", "a", false, TypedValueMap.Empty), new RealtimeMember(2, null, "b", true, TypedValueMap.Of(("x", TypedValue.Null)))],
                MasterActorNumber = 1, LocalActorNumber = 2, PlayerTimeToLive = TimeSpan.FromSeconds(180),
                RelayLink = new RelayTicket([9, 8, 7], 7771),
            } },
        { "chat lines with typed payloads", new ChatChannelMessages("party", [new ChatChannelMessage(4, "A", TypedValue.Array(TypedValue.UInt8(3), TypedValue.Text(null)), Noon, true)]) },
        { "an error", ServiceError.Of(ServiceErrorCode.RateLimited, "over the rate") },
        { "a nullable value left out", new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["gone"] = null } } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_kind_of_record_comes_back_as_it_was_written(string what, object record)
    {
        var bytes = TypedValueCodec.Encode(RecordValues.Write(record, record.GetType()));
        var back = RecordValues.Read(TypedValueCodec.Decode(bytes).Value!, record.GetType(), what, nullable: false)!;

        // The encoded bytes are compared because record equality compares arrays and collections
        // by reference, so a correct copy would still count as different.
        Assert.Equal(TypedValueCodec.Encode(RecordValues.Write(record, record.GetType())), TypedValueCodec.Encode(RecordValues.Write(back, back.GetType())));
        if (back is RealtimeRoom room)
        {
            // The relay link must come back as exactly a RelayTicket with its token bytes intact.
            Assert.Equal(new byte[] { 9, 8, 7 }, Assert.IsType<RelayTicket>(room.RelayLink).Token);
            Assert.True(room.Members[1].IsInactive);
        }
    }

    /// <summary>
    /// A null in a required field is reported just like a missing field, while a wrong kind names
    /// both the expected and the found kind.
    /// </summary>
    [Theory]
    [InlineData("a required field missing", "{}", "DeviceLoginRequest.Id is missing")]
    [InlineData("a field of the wrong kind", "{\"Id\": 5}", "DeviceLoginRequest.Id: a text was expected, not Int32")]
    [InlineData("a null where none may be", "{\"Id\": null}", "DeviceLoginRequest.Id is missing")]
    public void A_body_that_is_not_the_record_is_refused_naming_the_field(string what, string shape, string message)
    {
        // The shape is only a key for picking a prepared value, as attribute arguments must be
        // constants; no JSON is parsed. The null case falls to the default arm.
        var body = shape switch
        {
            "{}" => TypedValue.Map(TypedValueMap.Empty),
            "{\"Id\": 5}" => TypedValue.Map(TypedValueMap.Of(("Id", TypedValue.Int32(5)))),
            _ => TypedValue.Map(TypedValueMap.Of(("Id", TypedValue.Null))),
        };

        var refused = Assert.Throws<WireFormatException>(() => RecordValues.Read<DeviceLoginRequest>(body));

        // Assert.True is used so that a failure prints the case label and the actual message.
        Assert.True(refused.Message == message, what + ": " + refused.Message);
    }

    [Fact]
    public void Every_operation_has_its_own_kind_and_readable_records()
    {
        // Names are unique if removing duplicates leaves as many as there are kinds; the kinds are
        // dictionary keys and so cannot repeat.
        Assert.Equal(ServiceOperations.ByKind.Count, ServiceOperations.ByKind.Values.Select(op => op.Name).Distinct().Count());
        // Result and error frames have kinds of their own, and an operation sharing one could not
        // be told apart from a reply.
        Assert.DoesNotContain(ServiceOperations.ByKind.Keys, kind => kind is ServiceFrame.ResultKind or ServiceFrame.ErrorKind);
        // Both ends must agree on these numbers, so they are pinned here and renumbering an
        // operation makes the test fail.
        Assert.Equal(10, ServiceOperations.Authenticate.Kind);
        Assert.Equal(103, ServiceOperations.CreateRoom.Kind);
        Assert.Equal(204, ServiceOperations.Publish.Kind);
        foreach (var operation in ServiceOperations.ByKind.Values)
        {
            // Every record type has a shape the mapping can build: an empty body names what is missing, or reads.
            foreach (var type in new[] { operation.RequestType, operation.ResultType })
            {
                // WireFormatException is the accepted refusal for a missing field. Any other
                // exception escapes the catch and fails the test, which is how a type the mapping
                // cannot handle shows up.
                try
                {
                    RecordValues.Read(TypedValue.Map(TypedValueMap.Empty), type, type.Name, nullable: false);
                }
                catch (WireFormatException)
                {
                }
            }
        }
    }
}
