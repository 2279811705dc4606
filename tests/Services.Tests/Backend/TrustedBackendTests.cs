/*
 * Exercises the seam through which server code changes and reads accounts without a client
 * session. Accounts come from ordinary logins through the fixture; the tests then call
 * TrustedBackend and check its answers, partly against the store. The last test runs no operation:
 * it walks the served operations and the client types by reflection to show that the seam cannot
 * be reached from them.
 */
using System.Reflection;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Clubs;
using Quillon.Services.Network;
using Quillon.Services.Realtime;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

/// <summary>The server's own rules' way into accounts, and that no client's call leads there.</summary>
public sealed class TrustedBackendTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Looked up on each use instead of being kept in a field, so it follows the world that the
    /// fixture holds at that moment, also after a reopening.
    /// </summary>
    private TrustedBackend Trusted => _backend.World.Trusted;

    [Fact]
    public void Server_rules_add_to_a_server_only_statistic_and_read_the_value_and_place()
    {
        var (_, first) = _backend.LoggedIn("first");
        var (_, second) = _backend.LoggedIn("second");

        Trusted.AddToStatistic(first.PlayFabId, "TournamentPoints", 3);
        Trusted.AddToStatistic(second.PlayFabId, "TournamentPoints", 5);
        // The second addition brings the first player to 3 + 4 = 7, past the 5 of the second
        // player, so the places below depend on the sum and not on the order of writing.
        var added = Trusted.AddToStatistic(first.PlayFabId, "TournamentPoints", 4);

        Assert.Equal(new StatisticValue("TournamentPoints", 7, 1), added.Value);
        // The last number is the place, counted from zero: 7 points give place 0 and 5 points
        // place 1. The number after the name is the statistic's version.
        Assert.Equal(new StatisticRank("TournamentPoints", 1, 7, 0), Trusted.ReadRank(first.PlayFabId, "TournamentPoints").Value);
        Assert.Equal(new StatisticRank("TournamentPoints", 1, 5, 1), Trusted.ReadRank(second.PlayFabId, "TournamentPoints").Value);
        // Nobody has written a CHEATERS value here, so there is no place to report and the value
        // is null. An unknown statistic or account gives an error code instead.
        Assert.Null(Trusted.ReadRank(first.PlayFabId, "CHEATERS").Value);
        Assert.Equal(ServiceErrorCode.StatisticNotFound, Trusted.AddToStatistic(first.PlayFabId, "NOPE", 1).Error!.Code);
        Assert.Equal(ServiceErrorCode.AccountNotFound, Trusted.ReadRank("FFFFFFFFFFFFFFFF", "TournamentPoints").Error!.Code);
    }

    [Fact]
    public void Public_user_data_is_read_without_the_private_entries()
    {
        var (client, login) = _backend.LoggedIn("owner");
        // A permission applies to a whole request, so the public and the private entry need one
        // request each.
        Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["SHOWN"] = "yes" }, Permission = UserDataPermission.Public }, ok, fail));
        Support.Calls.Expect<UpdateUserDataResult>(client, (ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["HIDDEN"] = "no" }, Permission = UserDataPermission.Private }, ok, fail));

        var data = Trusted.ReadPublicUserData(login.PlayFabId).Value!;

        // Comparing the keys shows that the private entry is left out altogether, not listed with
        // its value blanked.
        Assert.Equal(["SHOWN"], data.Keys);
        Assert.Equal("yes", data["SHOWN"].Value);
    }

    [Fact]
    public void A_grant_by_key_is_made_once_however_often_it_is_asked()
    {
        var (_, login) = _backend.LoggedIn("winner");
        var (_, other) = _backend.LoggedIn("other");

        // The first argument is the key that identifies the grant. Asking again with the same key,
        // account and item must return the earlier grant instead of making another.
        var first = Trusted.GrantItemsOnce("match-17/winner", login.PlayFabId, "gameBag", 2).Value!;
        var again = Trusted.GrantItemsOnce("match-17/winner", login.PlayFabId, "gameBag", 2).Value!;
        // Reopening before the third request shows that the key is remembered in the database and
        // not only in memory.
        _backend.Reopen();
        var restarted = _backend.World.Trusted.GrantItemsOnce("match-17/winner", login.PlayFabId, "gameBag", 2);
        // Throws with the service's own error text, so a failure after the restart says why
        // instead of ending in a null reference.
        var afterRestart = restarted.Value ?? throw new InvalidOperationException(restarted.Error!.ToString());
        // The same key for another account is refused instead of being answered with the first
        // player's items, and the check below shows that nothing was granted.
        var stolen = _backend.World.Trusted.GrantItemsOnce("match-17/winner", other.PlayFabId, "gameBag", 2);

        Assert.Equal((true, 2), (first.IsNew, first.Items.Count));
        Assert.Equal((false, false), (again.IsNew, afterRestart.IsNew));
        // A repeated request hands back the same item instances. Both lists are sorted because the
        // order is not part of the rule.
        Assert.Equal(first.Items.Select(item => item.ItemInstanceId).Order(), afterRestart.Items.Select(item => item.ItemInstanceId).Order());
        // Three requests for two items leave two instances, not six.
        Assert.Equal(2, _backend.World.Store.ReadInventory(login.PlayFabId).Count);
        Assert.Equal(ServiceErrorCode.InvalidParams, stolen.Error!.Code);
        Assert.Empty(_backend.World.Store.ReadInventory(other.PlayFabId));
    }

    [Fact]
    public void No_operation_a_client_can_send_is_served_by_the_trusted_seam()
    {
        // DeclaredOnly leaves out what every object inherits, such as ToString, so only the seam's
        // own names are compared.
        var seam = typeof(TrustedBackend).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(method => method.Name).ToHashSet();
        var contracts = new[] { typeof(IBackendClient), typeof(IRealtimeClient), typeof(IChatClient), typeof(IClubsClient), typeof(Quillon.Services.Tournaments.ITournamentService) };
        var contractMethods = contracts.SelectMany(contract => contract.GetMethods()).ToList();

        // Every kind the host serves is named after a contract's call or the connection's own (the counts and the
        // view check carry a contract's properties and views), none after the seam.
        foreach (var operation in ServiceOperations.ByKind.Values)
        {
            Assert.DoesNotContain(operation.Name, seam);
            // Matching on the end of the name allows an operation to carry a prefix before the
            // contract's method name. The four fixed names have no such method and are listed by
            // hand, so a new operation of that sort must be added here.
            Assert.True(operation.Name is "Authenticate" or "Ping" or "RealtimeCounts" or "ClubsOpenView"
                || contractMethods.Any(method => operation.Name.EndsWith(method.Name, StringComparison.Ordinal)), operation.Name + " is no client contract's call");
        }

        // Neither a contract nor a client that implements one hands out the seam.
        var clients = typeof(IBackendClient).Assembly.GetTypes().Where(type => contracts.Any(contract => contract.IsAssignableFrom(type)));
        foreach (var type in contracts.Concat(clients))
        {
            // Non-public members are included because even a private field holding the seam would
            // put it within a client's reach.
            var members = type.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static);
            Assert.DoesNotContain(members, member => member switch
            {
                MethodInfo method => method.ReturnType == typeof(TrustedBackend) || method.GetParameters().Any(parameter => parameter.ParameterType == typeof(TrustedBackend)),
                FieldInfo field => field.FieldType == typeof(TrustedBackend),
                PropertyInfo property => property.PropertyType == typeof(TrustedBackend),
                _ => false,
            });
            // A world exposes the seam through its Trusted property, so a client in a Network
            // namespace must not hold a world either. In-process clients are exempt, since they
            // are built on one.
            Assert.DoesNotContain(members.OfType<FieldInfo>(), field => field.FieldType == typeof(BackendWorld) && type.Namespace!.Contains("Network", StringComparison.Ordinal));
        }
    }
}
