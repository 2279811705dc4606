using System.Globalization;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Debug;
using Zozaz;
using Quillon.Engine;

namespace Quillon.Game.Match;

/// <summary>
/// Extra trophies for a ranked match against a clearly stronger side. The HUD's small box works it out once, a
/// moment after every seat's figure view is there (their trophy counts are cached by then however long the
/// matchmaking took), shows "+" and the amount for a few seconds, and publishes it in <see cref="BonusAmount"/>
/// for the outcome's booking, the history record and the results screen. Three taps on the box show the numbers.
/// </summary>
public sealed class DifficultOpponentBonus : Component
{
    public const string Layout = "match/bonus-box";

    /// <summary>The stored test override, honoured only in a "--debug" run; nothing in the game writes it.</summary>
    public const string OverrideKey = "DIFFICULT_OPP_BONUS";

    /// <summary>Extra trophies of the current match, 0 when there are none; kept until the next match scene starts.</summary>
    public static ref int BonusAmount => ref BonusAmountRun.Value;
    private static readonly RunLocal<int> BonusAmountRun = new();

    public SceneObject? box;
    public Label? bonusAmount;
    public Label? debug;
    public float secBeforeShowing = 2f;
    public float secToShowFor = 3f;
    public bool showed;
    public double startTime;
    public int clicks;

    /// <summary>Whether every seat of the live match has its figure view; the match scene's controller answers it.</summary>
    public Func<bool>? SeatsReady;

    private double _readySince = -1;

    public static int GetTeamTotal() => Player.localPlayerTrophies + Player.teammate1Trophies + Player.teammate2Trophies;

    public static int GetOppTotal() => Player.opponent1Trophies + Player.opponent2Trophies + Player.opponent3Trophies;

    public static int GetDifficultOppBonus()
    {
        var setup = GamePlaySetup.Instance;
        if (setup.IsTournament || GameWatchReplaySetup.Instance.WatchReplay || setup.PracticeGame || setup.TrophiesIfWin == 0) return 0;
        // A stray stored value must not hand out trophies in an ordinary run.
        int overrideBonus = DebugPanel.IsDebugRun(GameHost.Arguments) ? GameHost.Storage.GetInt(OverrideKey) : 0;
        return GetDifficultOppBonus(GetTeamTotal(), GetOppTotal(), overrideBonus);
    }

    /// <summary>The bonus a finished match earns: it rewards a win or a tie against the stronger side, never a defeat.</summary>
    public static int BonusFor(GameResultsSetup.GameResultType result) =>
        result == GameResultsSetup.GameResultType.Lost ? 0 : BonusAmount;

    /// <summary>The bonus for the two sides' trophy totals: nothing unless the other side has at least a fifth more.</summary>
    public static int GetDifficultOppBonus(int own, int other, int overrideBonus)
    {
        if (own >= 1 && (float)other / own < 1.2f && overrideBonus == 0) return 0;
        int difference = other - own;
        return difference switch
        {
            > 5000 => 15,
            > 3000 => 12,
            > 1000 => 10,
            > 700 => 5,
            > 300 => 2,
            _ => overrideBonus,
        };
    }

    /// <summary>The box on the HUD, from its layout; it stays hidden until there is a bonus to show.</summary>
    public static DifficultOpponentBonus Build(SceneObject hud, Func<bool> seatsReady)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var root = GameHost.Layouts.Build(Layout, hud, hud.Engine);
        var bonus = root.AddComponent<DifficultOpponentBonus>();
        bonus.box = LayoutLibrary.Node(root, "Box");
        bonus.bonusAmount = LayoutLibrary.Get<Label>(root, "Box/Amount");
        bonus.debug = LayoutLibrary.Get<Label>(root, "Box/Debug");
        bonus.SeatsReady = seatsReady;
        LayoutLibrary.Get<Button>(root, "Box").OnClick.AddListener(bonus.OnClick);
        return bonus;
    }

    public void OnClick()
    {
        clicks++;
        if (clicks < 3) return;
        ShowDebug();
        secToShowFor = 20f;
    }

    public void ShowDebug()
    {
        if (debug == null) return;
        int own = GetTeamTotal(), other = GetOppTotal();
        debug.Text = string.Format(
            CultureInfo.InvariantCulture,
            "<color=#F53825>{0} {1} {2}({3})</color>\n<color=#4CA9E5>{4} {5} {6}({7})</color>\nDif: {8};",
            Player.opponent1Trophies, Player.opponent2Trophies, Player.opponent3Trophies, other,
            Player.localPlayerTrophies, Player.teammate1Trophies, Player.teammate2Trophies, own,
            other - own);
        debug.SceneObject.SetActive(true);
    }

    protected override void OnStart()
    {
        startTime = Time.Elapsed;
        box?.SetActive(false);
        debug?.SceneObject.SetActive(false);
        BonusAmount = 0;
    }

    protected override void OnFixedUpdate()
    {
        double now = Time.Elapsed;
        if (!showed)
        {
            if (_readySince < 0 && SeatsReady?.Invoke() == true) _readySince = Math.Max(now, startTime);
            if (_readySince < 0 || now <= _readySince + secBeforeShowing) return;
            showed = true;
            BonusAmount = GetDifficultOppBonus();
            if (BonusAmount < 1 || box == null) return;
            if (bonusAmount != null) bonusAmount.Text = "+" + BonusAmount.ToString(CultureInfo.InvariantCulture);
            box.SetActive(true);
            return;
        }

        if (box is { ActiveSelf: true } && now > _readySince + secBeforeShowing + secToShowFor) box.SetActive(false);
    }
}
