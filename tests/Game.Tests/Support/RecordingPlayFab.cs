using Quillon.Game.Backend;

namespace Quillon.Game.Tests.Support;

/// <summary>A backend client that holds a session and records every request it would send.</summary>
public sealed class RecordingPlayFab : PlayFabManager
{
    public bool LoggedIn { get; set; } = true;

    public List<(string Key, string Value, UserDataPermission Permission)> UserData { get; } = new();

    public List<(string Name, int Value)> Stats { get; } = new();

    public List<string> DisplayNames { get; } = new();

    public override bool IsClientLoggedIn => LoggedIn;

    /// <summary>Takes the backend id a login answer would have given.</summary>
    public void SetLoginForTest(string playFabId) => PlayFabID = playFabId;

    // Long past the throttle's first interval, so an instant upload goes out at once.
    protected override double EngineTime => 3600;

    protected override void SendUserData(string key, string value, UserDataPermission permission) => UserData.Add((key, value, permission));

    protected override void SendStat(string statisticName, int value) => Stats.Add((statisticName, value));

    protected override void SendDisplayName(string name) => DisplayNames.Add(name);
}
