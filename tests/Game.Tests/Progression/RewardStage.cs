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
    public RewardStage(bool basketball = true, CusItems? catalogue = null, bool startUpCall = false)
    {
        Host = new AppTestHost(basketball);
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

/// <summary>Storage that counts the writes of each key.</summary>
internal sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
{
    private readonly Dictionary<string, int> _writes = new(StringComparer.Ordinal);

    public int Writes(string key) => _writes.GetValueOrDefault(key);

    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

    public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);

    public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);

    public void SetInt(string key, int value) => Count(key, () => inner.SetInt(key, value));

    public void SetFloat(string key, float value) => Count(key, () => inner.SetFloat(key, value));

    public void SetString(string key, string value) => Count(key, () => inner.SetString(key, value));

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Save() => inner.Save();

    private void Count(string key, Action write)
    {
        write();
        _writes[key] = Writes(key) + 1;
    }
}
