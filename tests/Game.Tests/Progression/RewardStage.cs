using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>
/// The reward opener with its bag screen and chooser on a headless engine, its storage counting writes per key so a
/// test can tell how many times the record reached storage.
/// </summary>
internal sealed class RewardStage
{
    /// <param name="restartFrom">Storage as a killed run left it, read by this run as a restart would.</param>
    public RewardStage(bool basketball = true, CusItems? catalogue = null, bool startUpCall = false, CountingStore? restartFrom = null, int stepsKept = 0)
    {
        Host = new AppTestHost(basketball);
        restartFrom?.Replay(stepsKept, Host.Storage);
        Store = new CountingStore(Host.Storage);
        Host.Engine.Storage = Store;
        Opener = RewardOpener.Create(new SceneObject("Canvas", Host.Engine), catalogue);
        Opener.calledOpenRewardsAtStart = !startUpCall;
        Host.Frame();
    }

    public AppTestHost Host { get; }

    public CountingStore Store { get; }

    public RewardOpener Opener { get; }

    public OpenBag Bag => Opener.openBag!;

    public OpenUpgradePoints Chooser => Opener.openUpgradePoints!;

    public PlayerJSON Player => PlayerJSON.Instance;

    /// <summary>The record as storage holds it, as the next start would read it.</summary>
    public PlayerJSON Stored => PlayerJSON.LoadViaJsonString(Store.GetString(PlayerJSON.playerPref));

    public int RecordWrites => Store.Writes(PlayerJSON.playerPref);

    public void Seconds(double seconds)
    {
        for (int i = 0; i < Math.Round(seconds * 100); i++)
        {
            Host.Frame(0.01);
        }
    }
}

/// <summary>
/// Storage that counts the writes of each key and keeps every write step in order, so a test can rebuild what a run
/// killed after any step would have left (a batch of several keys is one step).
/// </summary>
internal sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
{
    private readonly Dictionary<string, int> _writes = new(StringComparer.Ordinal);
    private readonly List<Action<IKeyValueStore>> _steps = new();

    public int Writes(string key) => _writes.GetValueOrDefault(key);

    public int Steps => _steps.Count;

    /// <summary>Writes the first steps into another store, as storage holds them after a kill that followed them.</summary>
    public void Replay(int steps, IKeyValueStore into)
    {
        foreach (var step in _steps.Take(steps))
        {
            step(into);
        }
    }

    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

    public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);

    public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);

    public void SetInt(string key, int value) => Count(store => store.SetInt(key, value), key);

    public void SetFloat(string key, float value) => Count(store => store.SetFloat(key, value), key);

    public void SetString(string key, string value) => Count(store => store.SetString(key, value), key);

    public void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        var copy = values.ToArray();
        Count(store => store.SetStrings(copy), copy.Select(v => v.Key).ToArray());
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key) => Count(store => store.DeleteKey(key));

    public void DeleteAll() => Count(store => store.DeleteAll());

    public void Save() => inner.Save();

    private void Count(Action<IKeyValueStore> write, params string[] keys)
    {
        write(inner);
        _steps.Add(write);
        foreach (var key in keys)
        {
            _writes[key] = Writes(key) + 1;
        }
    }
}
