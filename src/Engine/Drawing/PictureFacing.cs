namespace Quillon.Engine.Drawing;

/// <summary>How a <see cref="WorldPicture"/> is turned in the world.</summary>
public enum PictureFacing
{
    /// <summary>Lying on the ground just above the floor, its top toward the object's forward (logos, sprays, footprints, rings, aim paths).</summary>
    Ground,

    /// <summary>Standing in the object's right-up plane, turned with it (boards, signs).</summary>
    Upright,

    /// <summary>Standing and always turned square to the camera (a billboard: faces, name plates).</summary>
    Camera,
}
