namespace Quillon.Engine.Drawing;

public enum PrimitiveShape
{
    /// <summary>A flat rectangle of Size.X by Size.Z lying in the object's ground plane.</summary>
    Plane,

    /// <summary>A box of Size.X by Size.Y by Size.Z.</summary>
    Box,

    /// <summary>A ball of diameter Size.X.</summary>
    Sphere,

    /// <summary>An upright capsule of diameter Size.X and overall height Size.Y (at least its diameter).</summary>
    Capsule,

    /// <summary>An upright cylinder of diameter Size.X and height Size.Y.</summary>
    Cylinder,

    /// <summary>An upright cone of base diameter Size.X and height Size.Y, its point at the top.</summary>
    Cone,

    /// <summary>A ring (a torus) lying in the ground plane: outer diameter Size.X, tube thickness Size.Y (a hoop's rim).</summary>
    Ring,
}
