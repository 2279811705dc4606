namespace Quillon.Lockstep.Physics;

/// <summary>
/// Which colliders a query may report. A trigger is reported only when its kind is asked for
/// and <see cref="HitTriggers"/> is set as well, so "statics and triggers" finds trigger areas of the map
/// without the figures, and <see cref="All"/> finds everything.
/// </summary>
[Flags]
public enum QueryOptions2D
{
    None = 0,
    HitStatics = 1,
    HitKinematics = 2,
    HitDynamics = 4,
    HitTriggers = 8,
    StaticsAndTriggers = HitStatics | HitTriggers,
    All = HitStatics | HitKinematics | HitDynamics | HitTriggers,
}
