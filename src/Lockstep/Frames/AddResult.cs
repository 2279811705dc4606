namespace Quillon.Lockstep.Frames;

public enum AddResult
{
    /// <summary>The component was not there and has been added.</summary>
    Added = 0,

    /// <summary>The entity already had the component; it was left as it was.</summary>
    AlreadyPresent = 1,

    /// <summary>The entity reference names no live entity.</summary>
    EntityDoesNotExist = 2,

    /// <summary>Another entity holds this singleton.</summary>
    SingletonExists = 3,

    /// <summary>The type's storage is full (its capacity was set too low for this match).</summary>
    CapacityFull = 4,
}
