using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Engine;

namespace Quillon.Game.Match;

/// <summary>
/// The map vote beside the matchmaking box of an online match: one icon per map of the edition; a click votes for
/// the next match's map (the same map again takes the vote back), and a highlight runs over the icons until it
/// stops on this match's map. The vote is kept in local storage only.
/// </summary>
public sealed class MapSelectingBox : Component
{
    public const string VOTED_NUM_PREF = "VOTED_NUM";

    /// <summary>The map index the vote box's roulette stops at; −1 keeps it turning.</summary>
    public static ref int FinalizedSelection => ref FinalizedSelectionRun.Value;
    private static readonly RunLocal<int> FinalizedSelectionRun = new(-1);

    /// <summary>The voted map number, -1 without a vote.</summary>
    public static int GetVotedPref()
    {
        try
        {
            return GameHost.Storage.GetInt(VOTED_NUM_PREF) - 1;
        }
        catch (Exception)
        {
            return -1;
        }
    }

    /// <summary>Seconds between two steps of the highlight.</summary>
    public const float secBetween = 0.2f;

    /// <summary>The voted map number, -1 without a vote; lives for the run.</summary>
    public static ref int VotedNum => ref VotedNumRun.Value;
    private static readonly RunLocal<int> VotedNumRun = new(-1);

    /// <summary>The highlighted map number; the next match's run starts where the last one stopped.</summary>
    public static ref int CurrentSelection => ref CurrentSelectionRun.Value;
    private static readonly RunLocal<int> CurrentSelectionRun = new();

    /// <summary>The scene's icons, one per map number; those of maps the edition does not play are hidden.</summary>
    public readonly List<MapIcon> icons = [];
    public SceneObject? exitButton;
    public SceneObject? logo;
    public readonly List<MapIcon> mapIcons = [];

    private double time;

    public static void ResetForNewRun()
    {
        VotedNum = -1;
        CurrentSelection = 0;
        FinalizedSelection = -1;
    }

    public void Vote(int map)
    {
        VotedNum = VotedNum == map ? -1 : map;
        UpdateSelected(CurrentSelection);
        SaveVotedPref();
    }

    public static void SaveVotedPref() => GameHost.Storage.SetInt(VOTED_NUM_PREF, VotedNum + 1);

    public void UpdateSelected(int selected)
    {
        foreach (var icon in mapIcons) icon.SetSelected(icon.num == selected, icon.num == VotedNum);
    }

    /// <summary>One step of the highlight: after 0.2 s it moves to the next map until it reaches this match's, then the exit button goes.</summary>
    public void Highlight(double now)
    {
        if (now - time <= secBetween) return;
        time = now;
        if (CurrentSelection != FinalizedSelection)
        {
            CurrentSelection = (CurrentSelection + 1) % Enum.GetValues<GamePlaySetup.Map>().Length;
            UpdateSelected(CurrentSelection);
        }
        else
        {
            exitButton?.SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        int stored = GetVotedPref();
        if (stored >= 0) VotedNum = stored;
    }

    protected override void OnStart()
    {
        var setup = GamePlaySetup.Instance;
        if (GameHost.ActiveSceneName != Zozaz.Game.SceneName || Quillon.Game.Online.GameMatchmaking.NotEnoughWinsForRealPvp() || setup.IsTournament)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        if (logo != null) SceneObject.Destroy(logo);
        for (int i = 0; i < icons.Count; i++)
        {
            bool played = GamePlaySetup.MatchmakingMaps.Contains((GamePlaySetup.Map)i);
            icons[i].SceneObject.SetActive(played);
            if (!played) continue;
            icons[i].Setup(i, this);
            mapIcons.Add(icons[i]);
        }

        time = Time.UnscaledElapsed;
        UpdateSelected(CurrentSelection);
    }

    protected override void OnFixedUpdate() => Highlight(Time.UnscaledElapsed);
}
