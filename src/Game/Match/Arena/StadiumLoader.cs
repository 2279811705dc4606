using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.Match;

namespace Zozaz;

/// <summary>
/// Puts the stadium around the pitch a moment after the field shows (sooner for a new player), and tells the map
/// vote box which map it is a second after. The basketball edition, the low-graphics setting, a pitch without a
/// template and a template that cannot be loaded keep the simple goals instead; the last is logged with its path.
/// </summary>
public sealed class StadiumLoader : Component
{
    /// <summary>The flags in the order they are read: a later set flag replaces the template chosen before it.</summary>
    public static readonly string[] FlagOrder = ["stadium01", "stadium02", "stadium01_tutorial", "stadium03", "stadium03_soccer", "stadium04", "stadium05", "stadium04_largeGoals"];

    public bool stadium01;
    public bool stadium01_tutorial;
    public bool stadium02;
    public bool stadium03;
    public bool stadium03_soccer;
    public bool stadium04;
    public bool stadium04_largeGoals;
    public bool stadium05;

    public float timeEnabled;
    public float secBeforeLoading = 0.25f;
    public float secBeforeFinalizing = 1f;
    public int finalizedSelection = -1;
    public bool loadedStadium;
    public SceneObject? stadium;
    public SceneObject?[] lowPolyGoals = Array.Empty<SceneObject?>();

    /// <summary>The templates by flag, from the arena's data.</summary>
    public IReadOnlyList<StadiumTemplate> templates = Array.Empty<StadiumTemplate>();

    /// <summary>Sets the flag of the given name (a field layout names its one).</summary>
    public void SetFlag(string flag)
    {
        switch (flag)
        {
            case "stadium01": stadium01 = true; break;
            case "stadium01_tutorial": stadium01_tutorial = true; break;
            case "stadium02": stadium02 = true; break;
            case "stadium03": stadium03 = true; break;
            case "stadium03_soccer": stadium03_soccer = true; break;
            case "stadium04": stadium04 = true; break;
            case "stadium04_largeGoals": stadium04_largeGoals = true; break;
            case "stadium05": stadium05 = true; break;
            case "": break;
            default: throw new InvalidDataException("StadiumLoader.SetFlag: \"" + flag + "\" is no stadium flag (" + string.Join(", ", FlagOrder) + ")");
        }
    }

    /// <summary>The template and map index the set flags choose: the last set flag's template; its map unless it keeps the one before.</summary>
    public (StadiumTemplate? Template, int Map) Choose()
    {
        StadiumTemplate? chosen = null;
        int map = -1;
        foreach (string flag in FlagOrder)
        {
            if (!IsSet(flag)) continue;
            var template = templates.FirstOrDefault(t => t.Flag == flag);
            if (template == null) continue;
            chosen = template;
            if (template.Map is { } index) map = index;
        }

        return (chosen, map);
    }

    public void LowPolyGoalsSetActive(bool active)
    {
        foreach (var goal in lowPolyGoals) goal?.SetActive(active);
    }

    protected override void OnEnable()
    {
        if (PlayerJSON.Instance.totalWins < 2) secBeforeLoading = 0.1f;
        timeEnabled = (float)Time.Elapsed;
    }

    protected override void OnFixedUpdate()
    {
        float since = (float)Time.Elapsed - timeEnabled;
        if (!loadedStadium)
        {
            MapSelectingBox.FinalizedSelection = -1;
            if (timeEnabled > 0f && since > secBeforeLoading)
            {
                loadedStadium = true;
                Load();
            }

            return;
        }

        MapSelectingBox.FinalizedSelection = since > secBeforeFinalizing ? finalizedSelection : -1;
    }

    private bool IsSet(string flag) => flag switch
    {
        "stadium01" => stadium01,
        "stadium01_tutorial" => stadium01_tutorial,
        "stadium02" => stadium02,
        "stadium03" => stadium03,
        "stadium03_soccer" => stadium03_soccer,
        "stadium04" => stadium04,
        "stadium04_largeGoals" => stadium04_largeGoals,
        _ => stadium05,
    };

    private void Load()
    {
        var (template, map) = Choose();
        finalizedSelection = map;
        if (template == null || PlayerSettingsJSON.Instance.lowGraphics || GameEdition.Of(Engine).IsBasketball)
        {
            LowPolyGoalsSetActive(true);
            return;
        }

        stadium = Engine.Resources.Instantiate(template.Path, Transform);
        if (stadium == null)
        {
            Log.Warning("StadiumLoader: the stadium template \"" + template.Path + "\" cannot be loaded; the simple goals stay");
            LowPolyGoalsSetActive(true);
            return;
        }

        LowPolyGoalsSetActive(false);
    }
}
