using System.Collections;
using System.Numerics;
using System.Text.Json;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>
/// The trophy road: 106 reward steps along the player's total trophies, claimed strictly in order. The steps and
/// their rewards are authored ("app/trophy-road.json"); the only progress kept is the requirement of the last
/// step claimed. The screen builds one tile per step, from the top down, with a marker at the current total.
/// </summary>
public class TrophyRoadDisplay : Component
{
    public const string DataFile = "trophy-road.json";

    /// <summary>One step's reward: its kind, its quantity (the champion's number for a champion) and its label term.</summary>
    public readonly record struct RoadReward(RewardOpener.RewardType Type, int Amount, string Label);

    /// <summary>What the build decides for one step: its fill, whether its claim button shows and whether a claim moves the road on.</summary>
    public readonly record struct StepState(int Step, int Requirement, float Fill, bool InProgress, bool ShowClaimButton, bool UpdateLatestClaimed, RoadReward Reward)
    {
        /// <summary>The step in progress and a claimable step place the view; the marker stands on the step in progress.</summary>
        public bool ScrollsHere => InProgress || ShowClaimButton;
    }

    private sealed record RoadTables(int[] Requirements, RoadReward[] Rewards, RoadReward[] BasketballRewards);

    private static ref RoadTables? _tables => ref _tablesRun.Value;
    private static readonly RunLocal<RoadTables?> _tablesRun = new();

    public Template? stepTemplate;
    public Transform? placeholder1;
    public Transform? placeholder2;
    public RectTransform? scrollSize;
    public ScrollView? scrollRect;
    public TrophyRoadCurrent? trophyRoadCurrent;
    public SceneObject? loadingText;
    public bool preloaded;

    /// <summary>The steps of the last build, lowest first.</summary>
    public IReadOnlyList<TrophyRoadReward> Tiles => _tiles;

    private readonly List<TrophyRoadReward> _tiles = new();

    private static RoadTables Tables => _tables ??= Load(GameHost.ReadAppData(DataFile));

    /// <summary>The length of the tables: the steps and the placeholder entry 0.</summary>
    public static int TableLength => Tables.Requirements.Length;

    /// <summary>The last step of the road.</summary>
    public static int LastStep => TableLength - 1;

    public static RewardOpener.RewardType[] REWARD_TYPES => Tables.Rewards.Select(r => r.Type).ToArray();

    public static int[] REWARD_AMOUNTS => Tables.Rewards.Select(r => r.Amount).ToArray();

    public static string[] REWARD_DESCTERMS => Tables.Rewards.Select(r => r.Label).ToArray();

    /// <summary>Trophies a step needs: the sum of the costs of the steps up to it; 0 for step 0.</summary>
    public static int GetReqTrophiesForReward(int n) => Tables.Requirements[Math.Clamp(n, 0, LastStep)];

    /// <summary>A step's reward; the basketball edition grants a game bag where the road gives points or a champion.</summary>
    public static RoadReward RewardOf(int n, bool basketball) =>
        (basketball ? Tables.BasketballRewards : Tables.Rewards)[Math.Clamp(n, 0, LastStep)];

    /// <summary>
    /// The fill of the next step to claim after the last claimed requirement, for a trophy count: 1 once the count
    /// passes it, 0 with everything claimed.
    /// </summary>
    public static float GetCurrentRewardFillPct(int trophyCount)
    {
        int claimed = PlayerJSON.Instance.latestClaimedTrophyRoadReq;
        for (int n = 1; n <= LastStep; n++)
        {
            int previous = GetReqTrophiesForReward(n - 1), required = GetReqTrophiesForReward(n);
            if (previous <= claimed && required > claimed)
            {
                return Fill(trophyCount, previous, required);
            }
        }

        return 0f;
    }

    private static float Fill(int count, int previous, int required) =>
        count > required ? 1f : count > previous ? (float)(count - previous) / (required - previous) : 0f;

    /// <summary>The horizontal scroll position that shows step n, between 0 and 1.</summary>
    public static float GetScrollPos(int n) =>
        Math.Clamp(n / (float)(TableLength + 10) - (0.015f - 0.00115f * n), 0f, 1f);

    /// <summary>
    /// What the road shows for a total and a last claim, step by step from the top down: only the lowest
    /// claimable step shows its button; a champion step passed by a season reset is offered again while its
    /// champion is still locked, without moving the road.
    /// </summary>
    public static List<StepState> DecideSteps(int total, int latestClaimed, bool basketball)
    {
        var player = PlayerJSON.Instance;
        var steps = new List<StepState>();
        for (int n = LastStep; n >= 1; n--)
        {
            int required = GetReqTrophiesForReward(n), previous = GetReqTrophiesForReward(n - 1);
            if (required > total + 50000)
            {
                continue;
            }

            float fill = Fill(total, previous, required);
            bool inProgress = total > previous && total <= required;
            var reward = RewardOf(n, basketball);
            bool button = false, update = true;
            if (fill >= 1f && required > latestClaimed)
            {
                button = previous <= latestClaimed;
            }
            else if (fill >= 1f && required < latestClaimed && reward.Type == RewardOpener.RewardType.NewChampion
                && player.IsInTrophyRoad(reward.Amount) && !player.IsUnlocked(reward.Amount))
            {
                button = true;
                update = false;
            }

            steps.Add(new StepState(n, required, fill, inProgress, button, update, reward));
        }

        steps.Reverse();
        return steps;
    }

    protected override void OnEnable()
    {
        loadingText?.SetActive(true);
        UpdateDisplay();
        preloaded = true;
    }

    public void UpdateDisplay()
    {
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = 0f;
        StopAllRoutines();
        StartRoutine(ShowTrophyRoadRewards());
    }

    /// <summary>Builds the tiles from the top down, so that the lowest step that places the view wins.</summary>
    public IEnumerator ShowTrophyRoadRewards()
    {
        ClearTiles();
        yield return new WaitSeconds(0.01f);
        ClearTiles();
        var player = PlayerJSON.Instance;
        int total = player.GetTotalTrophies();
        SetTrophyRoadCurrentMarkerDefaultLocation();
        var states = DecideSteps(total, player.latestClaimedTrophyRoadReq, App.Records.GameEdition.Of(Engine).IsBasketball);
        float spacing = Spacing();
        TrophyRoadReward? next = null;
        for (int i = states.Count - 1; i >= 0; i--)
        {
            var state = states[i];
            if (!preloaded || stepTemplate is null || scrollSize is null || placeholder1 is null)
            {
                continue;
            }

            var tile = Engine.Resources.Instantiate(stepTemplate, scrollSize.Owner.Transform, placeholder1.Position + new Vector3((state.Step - 1) * spacing, 0f, 0f)).GetComponent<TrophyRoadReward>();
            if (tile is null)
            {
                continue;
            }

            if (state.InProgress)
            {
                PlaceMarker(tile.Transform.Position.X, state.Fill, spacing);
            }

            if (state.ScrollsHere && scrollRect is not null)
            {
                scrollRect.HorizontalNormalizedPosition = GetScrollPos(state.Step) - (state.InProgress ? 0.007f * (1f - state.Fill) : 0f);
            }

            // Named by its step, so the road reads (and is found) step by step.
            tile.SceneObject.Name = "Step" + state.Step.ToString(System.Globalization.CultureInfo.InvariantCulture);
            tile.Setup(this, state.Reward.Label, state.Reward.Amount, state.Requirement, state.Fill, state.Reward.Type, state.Step, state.ShowClaimButton, next, state.UpdateLatestClaimed);
            _tiles.Insert(0, tile);
            next = tile;
        }

        if (scrollSize is not null && placeholder1?.Owner.RectTransform is { } slot)
        {
            scrollSize.SizeDelta = new Vector2(slot.SizeDelta.X * TableLength, scrollSize.SizeDelta.Y);
        }

        loadingText?.SetActive(false);
    }

    private float Spacing() => placeholder1 is not null && placeholder2 is not null ? placeholder2.Position.X - placeholder1.Position.X : 0f;

    private void ClearTiles()
    {
        foreach (var tile in _tiles)
        {
            if (tile.IsAlive) SceneObject.Destroy(tile.SceneObject);
        }

        _tiles.Clear();
        trophyRoadCurrent?.SceneObject.SetActive(false);
    }

    public void SetTrophyRoadCurrentMarkerDefaultLocation()
    {
        if (trophyRoadCurrent is null || placeholder1 is null)
        {
            return;
        }

        var at = trophyRoadCurrent.Transform.Position;
        trophyRoadCurrent.Transform.Position = new Vector3(placeholder1.Position.X - 0.91f * Spacing(), at.Y, at.Z);
        trophyRoadCurrent.SceneObject.SetActive(true);
    }

    private void PlaceMarker(float tileX, float fill, float spacing)
    {
        if (trophyRoadCurrent is null)
        {
            return;
        }

        var at = trophyRoadCurrent.Transform.Position;
        float x = tileX - 0.91f * spacing + 0.83f * fill * spacing + (fill >= 1f ? 0.95f : 0f);
        trophyRoadCurrent.Transform.Position = new Vector3(x, at.Y, at.Z);
    }

    private static RoadTables Load(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var costs = root.GetProperty("stepCosts").EnumerateArray()
            .Select(c => (UpTo: c.TryGetProperty("upToStep", out var upTo) ? upTo.GetInt32() : int.MaxValue, Cost: c.GetProperty("cost").GetInt32())).ToList();
        var rewards = root.GetProperty("steps").EnumerateArray().Select(ReadReward).ToArray();
        if (rewards.Length < 2 || costs.Count == 0)
        {
            throw new InvalidDataException("TrophyRoadDisplay: " + DataFile + " needs the placeholder entry, at least one step and the step costs");
        }

        var requirements = new int[rewards.Length];
        for (int n = 1; n < rewards.Length; n++)
        {
            requirements[n] = requirements[n - 1] + costs.First(c => n <= c.UpTo).Cost;
        }

        var basketball = root.GetProperty("basketball");
        var replaced = basketball.GetProperty("replaces").EnumerateArray().Select(t => Enum.Parse<RewardOpener.RewardType>(t.GetString()!)).ToHashSet();
        var replacement = ReadReward(basketball.GetProperty("with"));
        var basketballRewards = rewards.Select((reward, n) => n > 0 && replaced.Contains(reward.Type) ? replacement : reward).ToArray();
        return new RoadTables(requirements, rewards, basketballRewards);
    }

    private static RoadReward ReadReward(JsonElement entry)
    {
        string type = entry.GetProperty("type").GetString() ?? string.Empty;
        if (!Enum.TryParse<RewardOpener.RewardType>(type, out var kind))
        {
            throw new InvalidDataException("TrophyRoadDisplay: " + DataFile + " names the reward \"" + type + "\"");
        }

        return new RoadReward(kind, entry.GetProperty("amount").GetInt32(), entry.GetProperty("label").GetString() ?? string.Empty);
    }
}
