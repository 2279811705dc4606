namespace Zozaz;

public enum ColliderLookKind
{
    /// <summary>Not drawn.</summary>
    None,

    /// <summary>The collider as a solid: a box or an upright cylinder over its height band.</summary>
    Block,

    /// <summary>A ring round a circle collider at the top of its band (a hoop's rim), with its net.</summary>
    Ring,

    /// <summary>Two posts and a bar along the long side of a box collider (a goal mouth), with its net.</summary>
    GoalFrame,

    /// <summary>A flat patch on the floor (speed strips, spring pads).</summary>
    Patch,
}
