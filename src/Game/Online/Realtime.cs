using System.Collections;
using Quillon.Engine.Routines;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Calls;
using Quillon.Services.Realtime;

namespace Darevev;

/// <summary>
/// The game's one connection to the realtime room service. It connects as a user to a region ("none" for the
/// first), services its client every frame, and reconnects by itself whenever it has a user id but no connection.
/// The user id is the backend player id and goes with the backend's session ticket: the service believes no id
/// on the client's word.
/// </summary>
public class Realtime : CoreBehaviour, IService
{
    public const float TIMEOUT_CONNECT = 8.0f;
    public const float TIMEOUT_DISCONNECT = 5.0f;
    public const float TIMEOUT_RECONNECT = 5.0f;

    private string? _userID;
    private string _region = "";
    private Routine? _connection;
    private float _reconnectTime;

    /// <summary>The client the rooms use; taken from the running services by <see cref="Initialize"/> unless set before.</summary>
    public IRealtimeClient? Client { get; set; }

    /// <summary>The backend ticket that proves the user id; the logged-in backend client's unless set otherwise.</summary>
    public Func<string?> SessionTicket { get; set; } = () => PlayFabManager.Instance?.PlayFabSessionTicket;

    public string? UserID => _userID;

    public string Region => _region;

    public bool IsConnected => Client?.IsConnected ?? false;

    /// <summary>Players connected to this build's realtime service in the client's region.</summary>
    public virtual int CountOfPlayers => Client?.CountOfPlayers ?? 0;

    /// <summary>Whether a connection routine is running.</summary>
    public bool IsConnecting => _connection is { IsFinished: false };

    public void Connect(string? userId, string? region)
    {
        if (!userId.HasValue() || (userId == _userID && region == _region))
        {
            return;
        }

        Stop();
        _userID = userId;
        _region = region ?? RealtimeRegions.None;
        _connection = StartRoutine(ConnectRoutine());
    }

    public void Disconnect()
    {
        Stop();
        if (Client is { } client && client.State != RealtimeClientState.Disconnected)
        {
            client.Disconnect();
        }

        _userID = null;
        _region = RealtimeRegions.None;
    }

    public void Stop()
    {
        StopRoutine(_connection);
        _connection = null;
    }

    public void Initialize() => Client ??= BackendServices.Current?.Realtime;

    public void Deinitialize() => Disconnect();

    protected override void OnUpdate()
    {
        Client?.Pump();
        if (!_userID.HasValue())
        {
            return;
        }

        if (IsConnected || IsConnecting)
        {
            _reconnectTime = 0f;
            return;
        }

        _reconnectTime += Time.UnscaledDeltaTime;
        if (_reconnectTime > TIMEOUT_RECONNECT)
        {
            _reconnectTime = 0f;
            _connection = StartRoutine(ConnectRoutine());
        }
    }

    private IEnumerator ConnectRoutine()
    {
        var client = Client;
        if (client is null)
        {
            _connection = null;
            yield break;
        }

        if (client.State is not (RealtimeClientState.Disconnected or RealtimeClientState.PeerCreated))
        {
            Darevev.Log.Warning(ELogGroup.Realtime, "Disconnecting from Realtime");
            client.Disconnect();
            var disconnectBy = Time.UnscaledElapsed + TIMEOUT_DISCONNECT;
            while (client.State != RealtimeClientState.Disconnected && Time.UnscaledElapsed < disconnectBy)
            {
                yield return null;
            }

            if (client.State != RealtimeClientState.Disconnected)
            {
                Darevev.Log.Error(ELogGroup.General, client.State.ToString());
                Darevev.Log.Error(ELogGroup.Realtime, "Failed to disconnect from Realtime!");
            }
        }

        var accepted = _region != RealtimeRegions.None ? ConnectToRegion(client) : ConnectToBestCloudServer(client);
        var connectBy = Time.UnscaledElapsed + TIMEOUT_CONNECT;
        while (!client.IsConnected && Time.UnscaledElapsed < connectBy)
        {
            yield return null;
        }

        if (client.IsConnected)
        {
            Darevev.Log.Milestone(ELogGroup.Realtime, "Connected to Realtime. Version: {0}, UserID: {1}, Region: {2}, State: {3}, Transport: {4}",
                Configuration.RealtimeVersion, _userID, client.Region, client.State, client.TransportState);
        }
        else
        {
            Darevev.Log.Error(ELogGroup.Realtime, "Failed to connect! Version: {0}, Region: {1}, Refused: {2}, State: {3}, Transport: {4}",
                Configuration.RealtimeVersion, _region, !accepted, client.State, client.TransportState);
        }

        _connection = null;
    }

    private bool ConnectToRegion(IRealtimeClient client)
    {
        if (client.TransportState != RealtimeTransportState.Disconnected)
        {
            Darevev.Log.Error(ELogGroup.Realtime, "ConnectToRegion() failed. Can only connect while in state 'Disconnected'. Current state: {0}", client.TransportState);
            return false;
        }

        Darevev.Log.Milestone(ELogGroup.Realtime, "Connecting to Realtime. Version: {0}, UserID: {1}, Region: {2}", Configuration.RealtimeVersion, _userID, _region);
        client.Connect(Request(_region), null, ConnectFailed);
        return true;
    }

    private bool ConnectToBestCloudServer(IRealtimeClient client)
    {
        if (client.TransportState != RealtimeTransportState.Disconnected)
        {
            Darevev.Log.Error(ELogGroup.Realtime, "ConnectToBestCloudServer() failed. Can only connect while in state 'Disconnected'. Current state: {0}", client.TransportState);
            return false;
        }

        Darevev.Log.Milestone(ELogGroup.Realtime, "Connecting to Realtime. Version: {0}, UserID: {1}, Region: {2}", Configuration.RealtimeVersion, _userID, "Best");
        client.Connect(Request(RealtimeRegions.None), null, ConnectFailed);
        return true;
    }

    // The first nickname is the user id; the party controller puts the player's name in later.
    private RealtimeConnectRequest Request(string region) => new()
    {
        AppId = Configuration.RealtimeAppID,
        AppVersion = Configuration.RealtimeVersion,
        PlayerId = _userID ?? "",
        SessionTicket = SessionTicket() ?? "",
        Region = region,
        NickName = _userID ?? "",
    };

    private static void ConnectFailed(ServiceError error) => Darevev.Log.Warning(ELogGroup.Realtime, "Realtime refused the connection: {0}", error);
}
