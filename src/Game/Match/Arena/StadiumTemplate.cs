using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>
/// One stadium template, built from parameters (data/match/scene/arena.json, "Stadiums"): the loader flag that
/// picks it, its resource path and reported map, its stands, roof, floodlights and goals, and the pitch it fits.
/// </summary>
public sealed class StadiumTemplate
{
    public string Flag { get; set; } = "";

    /// <summary>The resource path, "Stadiums/Stadium_01".</summary>
    public string Path { get; set; } = "";

    /// <summary>The map index reported to the vote box; none leaves the one chosen so far.</summary>
    public int? Map { get; set; }

    public Color Stand { get; set; } = new(0.2f, 0.22f, 0.3f);

    public Color StandStripe { get; set; } = new(0.25f, 0.28f, 0.4f);

    public int StandRows { get; set; } = 4;

    public bool Roof { get; set; }

    public Color RoofColor { get; set; } = new(0.85f, 0.86f, 0.9f);

    public bool Floodlights { get; set; }

    public Color GoalColor { get; set; } = Color.White;

    public Color NetColor { get; set; } = new(1f, 1f, 1f, 0.7f);

    /// <summary>Goals drawn a size up: thicker posts and a deeper net.</summary>
    public bool LargeGoals { get; set; }

    /// <summary>The tutorial's variant: no crowd, a quieter stand.</summary>
    public bool Tutorial { get; set; }

    /// <summary>Fans on each long side's front rows.</summary>
    public int FansPerSide { get; set; } = 16;

    /// <summary>Half the pitch's width and length (to the goal lines), and the goal mouth's half width and height.</summary>
    public float HalfWidth { get; set; } = 7f;

    public float HalfLength { get; set; } = 11.5f;

    public float GoalHalfWidth { get; set; } = 1.5f;

    public float GoalHeight { get; set; } = 1.2f;

    public float GoalDepth { get; set; } = 1f;
}
