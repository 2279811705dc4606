/*
 * Builds the scene that the shop tests share: a game run with a player record, a backend whose
 * clock is set, and the menus open. RecordStore wraps the engine's storage and notes each player
 * record on its way through, then hands every call on to the wrapped store. Tests change the
 * record through the constructor's callback, call Open to reach the shop, and dispose the stage to
 * end the run.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression.Shop;

/// <summary>
/// The menus of a played record on the backend's clock, with the shop screen one call away; storage keeps every
/// record it was given, so a test can look at what a stop after any write would have left.
/// </summary>
internal sealed class ShopStage : IDisposable
{
    public const string Screen = "Canvas/Screens/Shop";
    public const string Row = Screen + "/List/Content";
    public const string Confirm = Screen + "/Confirm";

    public static readonly DateTime Noon = new(2024, 5, 6, 12, 0, 0, DateTimeKind.Utc);

    public ShopStage(bool basketball = true, DateTime? now = null, Action<PlayerJSON>? record = null)
    {
        Run = new GameRun(basketball: basketball);
        // The order matters from here on. The recording store goes in before the player exists so
        // that no record is missed, the callback changes the record before the menus can read it,
        // and the backend clock is set before OpenMenus so that the day is right from the first
        // frame.
        Store = new RecordStore(Run.Driver.Engine.Storage);
        Run.Driver.Engine.Storage = Store;
        var player = Run.Player();
        record?.Invoke(player);
        Backend = Run.AddBackend();
        Backend.SetServerTime(now ?? Noon);
        Run.OpenMenus();
    }

    public GameRun Run { get; }

    public RecordStore Store { get; }

    public RecordingPlayFab Backend { get; }

    public PlayerJSON Player => PlayerJSON.Instance;

    /// <summary>
    /// Worked out anew on each read, so it follows the backend clock when a test steps past
    /// midnight.
    /// </summary>
    public int Today => Quillon.Game.Progression.Shop.DayKey(PlayFabManager.GetCurrentTime());

    public Quillon.Game.Progression.Shop Open()
    {
        MainUiManager.SetToScreen(MainUiScreen.Shop);
        Run.Driver.StepFrames(2);
        return Shop;
    }

    /// <summary>
    /// Throws if the menus hold no shop, which points to a broken stage sooner than a null would.
    /// </summary>
    public Quillon.Game.Progression.Shop Shop => Run.Driver.Engine.Find(Screen)!.GetComponent<Quillon.Game.Progression.Shop>()!;

    /// <summary>The names of the row's pieces, in order.</summary>
    public List<string> RowNames() => Run.Driver.Engine.Find(Row)!.Transform.Children.Select(c => c.Owner).Where(o => o.IsAlive).Select(o => o.Name).ToList();

    /// <summary>
    /// Null when no living piece has the name. Removed pieces can still be listed as children,
    /// hence the IsAlive test; for a repeated name such as Blank the first one is returned.
    /// </summary>
    public SceneObject? Tile(string name) => Run.Driver.Engine.Find(Row)!.Transform.Children.Select(c => c.Owner).FirstOrDefault(o => o.IsAlive && o.Name == name);

    public void Dispose() => Run.Dispose();
}

/// <summary>Storage that keeps every value written under the player record's key.</summary>
internal sealed class RecordStore(IKeyValueStore inner) : IKeyValueStore
{
    /// <summary>
    /// In order of writing, and only ever added to: deleting keys leaves it as it is.
    /// </summary>
    public List<string> Records { get; } = new();

    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

    public float GetFloat(string key, float fallback = 0f) => inner.GetFloat(key, fallback);

    public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);

    public void SetInt(string key, int value) => inner.SetInt(key, value);

    public void SetFloat(string key, float value) => inner.SetFloat(key, value);

    public void SetString(string key, string value)
    {
        if (key == PlayerJSON.playerPref)
        {
            Records.Add(value);
        }

        inner.SetString(key, value);
    }

    public void SetStrings(IReadOnlyList<KeyValuePair<string, string>> values)
    {
        // A batch counts like single writes: the player record is picked out of it, and its other
        // keys are passed on without being noted.
        Records.AddRange(values.Where(v => v.Key == PlayerJSON.playerPref).Select(v => v.Value));
        inner.SetStrings(values);
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Save() => inner.Save();
}
