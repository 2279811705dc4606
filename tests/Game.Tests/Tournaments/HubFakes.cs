/*
 * Stands in for the tournament service and its hub in tests. FakeService.Make builds a runtime
 * proxy whose interface calls all arrive in Invoke, which answers from the dictionaries or records
 * the request. A test keeps both halves of the returned pair: it hands the client to the code
 * under test and uses the fake to add data and read what was asked. HubController is passed
 * separately to the recorded callback target when a test wants the hub to come up.
 */
using System.Reflection;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>A service client that knows some tournaments and records the hub connections asked of it.</summary>
public class FakeService : DispatchProxy
{
    public Dictionary<long, TournamentRecord> Known { get; } = [];

    public List<(long Id, ITournamentHubCallbacks Target)> Connects { get; } = [];

    public int Disconnects { get; private set; }

    /// <summary>Matches the client has loaded, by tournament and match id.</summary>
    public Dictionary<(long Tournament, long Match), TournamentMatch> Matches { get; } = [];

    public TournamentUser? User { get; set; }

    public static (ITournamentService Client, FakeService Fake) Make(params TournamentRecord[] known)
    {
        var client = Create<ITournamentService, FakeService>();
        // The proxy is one object that is both the interface and a FakeService; the compiler sees
        // no relation between the two, hence the cast through object.
        var fake = (FakeService)(object)client;
        foreach (var tournament in known)
        {
            fake.Known[tournament.Id] = tournament;
        }

        return (client, fake);
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        switch (targetMethod.Name)
        {
            case nameof(ITournamentService.FindTournament):
                // An unknown id gives null, which is how a test plays a tournament the client has
                // not loaded.
                return Known.GetValueOrDefault((long)args![0]!);
            case nameof(ITournamentService.FindMatch):
                return Matches.GetValueOrDefault(((long)args![0]!, (long)args[1]!));
            // Property reads reach Invoke as calls to their getter methods, so they are matched by
            // getter name.
            case "get_User":
                return User;
            case "get_IsInitialized":
                return true;
            case nameof(ITournamentService.ConnectHub):
                Connects.Add(((long)args![0]!, (ITournamentHubCallbacks)args[1]!));
                return null;
            case nameof(ITournamentService.DisconnectHub):
                Disconnects++;
                return null;
            default:
                // A value-type result needs a default instance, because the proxy cannot unbox
                // null. Void and reference results get null, and that includes a method returning
                // a Task.
                return targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void) ? Activator.CreateInstance(targetMethod.ReturnType) : null;
        }
    }
}

/// <summary>A hub whose state the test sets, counting the joins, leaves and confirmations asked of it.</summary>
public sealed class HubController(TournamentRecord tournament, HubState state) : ITournamentHubController
{
    /// <summary>
    /// Reads through Tournament, so it throws if a test has set that to null.
    /// </summary>
    public long TournamentId => Tournament!.Id;

    public HubState State { get; set; } = state;

    public HubMatchState MatchState => HubMatchState.Idle;

    public TournamentRecord? Tournament { get; set; } = tournament;

    public bool IsMatchHandlerInitialized { get; set; }

    public IReadOnlyList<TournamentNotification> PartyInvites => [];

    public List<long> Joins { get; } = [];

    public int Leaves { get; private set; }

    public int Confirms { get; private set; }

    /// <summary>
    /// Keeps only the match id; the handler is dropped, so no match callbacks come from this hub.
    /// </summary>
    public void JoinMatch(TournamentMatch match, ITournamentMatchCallbacks handler) => Joins.Add(match.Id);

    public void LeaveMatch() => Leaves++;

    public void ConfirmUserReady() => Confirms++;

    public bool IsUserConnectedToMatch(long userId) => false;

    public bool IsUserReadyForMatch(long userId) => false;
}
