using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;

namespace Quillon.Game.Progression;

/// <summary>
/// The token pool and its refill. Matches move tokens out of the pool into game-bag progress; the pool fills
/// again by itself, a few tokens per period of the device's clock, up to the cap. One manager lives for the run
/// and keeps refilling in every scene; a second copy made by a later scene removes itself.
/// </summary>
public class TokenManager : Component
{
    public const string ObjectName = "TokenManager";

    /// <summary>The cap of the pool, and what a new player starts with.</summary>
    public const int MAX_TOKENS = 200;

    private static ref TokenManager? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<TokenManager?> _instanceRun = new();

    public int tokensPerRecharge = 25;
    public float secBetweenRecharges = 3300f;

    /// <summary>Seconds until the next refill, as last computed; 999 until the clock was first read.</summary>
    public float secUntilNextRecharge = 999f;

    /// <summary>The device's time last read, whole seconds since 1970.</summary>
    public int timeFromDevice;

    public float secBetweenGettingTimeFromDevice = 1f;

    // Starts high so that the first step reads the clock.
    public float secSinceGettingTimeFromDevice = 99f;

    /// <summary>The run's manager, made on a surviving object the first time anything asks for it.</summary>
    public static TokenManager Instance
    {
        get
        {
            if (_instance is { IsAlive: true } live)
            {
                return live;
            }

            return AddTo(GameEngine.Current);
        }
    }

    /// <summary>Puts the manager into the scene being built, unless the run has one already.</summary>
    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_instance is not { IsAlive: true })
        {
            AddTo(scene.Engine);
        }
    }

    private static TokenManager AddTo(GameEngine engine)
    {
        var holder = new SceneObject(ObjectName, engine) { Tag = ObjectName };
        return holder.AddComponent<TokenManager>();
    }

    protected override void OnCreate()
    {
        if (Engine.FindAllWithTag(ObjectName).Count > 1 && _instance is { IsAlive: true } live && live != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        SceneObject.SurviveSceneLoads();

        // A player who never had a refill is new: the pool starts full, and the first period counts from now.
        if (PlayerJSON.Instance.timeStampOfLastTokenRecharge < 1)
        {
            RechargeTokens(MAX_TOKENS);
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    protected override void OnFixedUpdate()
    {
        secSinceGettingTimeFromDevice += Time.DeltaTime;
        if (secSinceGettingTimeFromDevice > secBetweenGettingTimeFromDevice)
        {
            timeFromDevice = VxUtils.GetTimeFromDevice();
            secSinceGettingTimeFromDevice = 0f;
        }

        Refill();
    }

    /// <summary>
    /// Credits the whole periods that have passed since the last refill. The stamp then moves to now, so the part
    /// of a period already waited is dropped; a clock set back waits until it passes the stamp again.
    /// </summary>
    public void Refill()
    {
        var player = PlayerJSON.Instance;
        int period = (int)Math.Round(secBetweenRecharges, MidpointRounding.ToEven);
        long until = (long)player.timeStampOfLastTokenRecharge + period - timeFromDevice;
        secUntilNextRecharge = until;
        if (until > 0)
        {
            return;
        }

        long periods = ((long)timeFromDevice - player.timeStampOfLastTokenRecharge) / period;
        RechargeTokens((int)Math.Min(periods * tokensPerRecharge, MAX_TOKENS));
    }

    /// <summary>Adds to the pool up to the cap, stamps the refill with the device's time and saves.</summary>
    public void RechargeTokens(int amount)
    {
        var player = PlayerJSON.Instance;
        player.availableTokens = Math.Min(player.availableTokens + Math.Max(0, amount), MAX_TOKENS);
        player.timeStampOfLastTokenRecharge = VxUtils.GetTimeFromDevice();
        player.SaveToPlayerPrefs(true, false, false);
    }

    /// <summary>Moves as many of the requested tokens as the pool holds into game-bag progress and saves; answers how many moved.</summary>
    public int ConsumeTokens(int requestedAmount)
    {
        var player = PlayerJSON.Instance;
        int moved = Math.Max(0, Math.Min(requestedAmount, player.availableTokens));
        player.tokens += moved;
        player.availableTokens -= moved;
        player.SaveToPlayerPrefs(true, false, false);
        return moved;
    }

    public float GetSecondsUntilNextRecharge() => secUntilNextRecharge;

    public int GetTokensPerRecharge() => tokensPerRecharge;
}
