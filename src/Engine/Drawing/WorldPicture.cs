using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;

namespace Quillon.Engine.Drawing;

/// <summary>
/// A picture on a quad in the world (generated, loaded or downloaded, see <see cref="Picture"/>), tinted and
/// faded: lying on the ground (field logos, sprays, footprints, highlight rings, aim paths), standing with
/// its object, or turned to the camera (a figure's portrait face). Never lit. Without a picture the quad is
/// drawn flat in the tint. Turned with no rotation it reads right for a camera looking along +z.
/// </summary>
public sealed class WorldPicture : Component
{
    public Picture? Picture { get; set; }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Fades the picture on top of the tint's own alpha: 0 is gone, 1 as tinted.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Width and height in the object's units (on the ground, the height runs along the object's forward).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public PictureFacing Facing { get; set; } = PictureFacing.Ground;

    /// <summary>The height a ground picture lies at whatever its object's, a hair above the floor so it never flickers.</summary>
    public float GroundHeight { get; set; } = 0.02f;

    /// <summary>Ground pictures are drawn in rising order (higher on top), then in tree order; shadows lie over them all.</summary>
    public int Order { get; set; }

    /// <summary>The colour the quad is drawn in: the tint over a flat picture's colour, faded by <see cref="Alpha"/>.</summary>
    public Color DrawColor
    {
        get
        {
            var colour = Picture is { Rgba: null, Encoded: null } flat ? Tint * flat.Color : Tint;
            return colour.WithAlpha(colour.A * Math.Clamp(Alpha, 0f, 1f));
        }
    }

    public bool IsVisible => DrawColor.A > 0.002f && Size.X > 0f && Size.Y > 0f;

    /// <summary>Where the quad lies this frame, seen from <paramref name="view"/> (only the camera-facing kind asks it).</summary>
    public PictureQuad Quad(in ViewCamera view)
    {
        var transform = Transform;
        var scale = transform.LossyScale;
        switch (Facing)
        {
            case PictureFacing.Ground:
                {
                    var forward = transform.Forward with { Y = 0f };
                    forward = forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward);
                    var right = Vector3.Cross(Vector3.UnitY, forward);
                    var position = transform.Position;
                    return new PictureQuad(new Vector3(position.X, GroundHeight, position.Z),
                        right * (Size.X * scale.X / 2f), forward * (Size.Y * scale.Z / 2f));
                }

            case PictureFacing.Upright:
                return new PictureQuad(transform.Position, transform.Right * (Size.X * scale.X / 2f), transform.Up * (Size.Y * scale.Y / 2f));
            default:
                {
                    var (right, up) = view.RightAndUp;
                    return new PictureQuad(transform.Position, right * (Size.X * scale.X / 2f), up * (Size.Y * scale.Y / 2f));
                }
        }
    }
}
