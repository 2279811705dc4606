/*
 * Turns each stand's rows and places into fan objects under one parent, with a shadow object
 * beside each. Build settles the colour lists and walks the seats; Seat creates one figure and
 * hands the same Animator to its Fan and FanPose. The shirt set here is a first value: Fan draws
 * again from the same arrays when it starts, and destroys the shadow along with itself.
 */
using System.Numerics;
using Quillon.Engine.Animation;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>Seats the fans of a stand: each a body and a head on a seat, with its shadow, its animator and its pose.</summary>
public static class CrowdBuilder
{
    public static void Build(SceneObject parent, IEnumerable<FanStand> stands, CrowdLook look)
    {
        // An empty list falls back to one colour, since the modulo and the [0] index in Seat need
        // at least one entry.
        var shirts = look.Shirts.Count > 0 ? look.Shirts.ToArray() : [Color.Grey];
        var refs = look.RefShirts.Count > 0 ? look.RefShirts.ToArray() : [Color.Black];
        var skins = look.Skins.Count > 0 ? look.Skins : [new Color(0.93f, 0.76f, 0.6f)];
        int n = 0;
        foreach (var stand in stands)
        {
            // Restarts for each stand because stand.Refs counts within one stand, while n runs on
            // over all of them. With 13 per row, row 1, place 2 is seat 15.
            int seat = 0;
            for (int row = 0; row < stand.Rows; row++)
            {
                for (int i = 0; i < stand.PerRow; i++, seat++, n++)
                {
                    var at = stand.First + stand.Along * i + stand.RowStep * row;
                    Seat(parent, at, stand.Yaw, stand.Refs.Contains(seat), shirts, refs, skins[n % skins.Count], look, n);
                }
            }
        }
    }

    private static void Seat(SceneObject parent, Vector3 at, float yaw, bool isRef, Color[] shirts, Color[] refs, Color skin, CrowdLook look, int n)
    {
        var fanObject = SceneObject.Create(isRef ? "Ref" : "Fan", parent);
        fanObject.Transform.Position = at;
        fanObject.Transform.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        var bodyObject = SceneObject.Create("Body", fanObject);
        var body = bodyObject.AddComponent<PrimitiveRenderer>();
        body.Shape = PrimitiveShape.Capsule;
        body.Size = new Vector3(look.Body.X, look.Body.Y, look.Body.X);
        body.Offset = new Vector3(0f, look.Body.Y / 2f, 0f);
        body.Color = isRef ? refs[0] : shirts[n % shirts.Length];
        var head = SceneObject.Create("Head", bodyObject).AddComponent<PrimitiveRenderer>();
        head.Shape = PrimitiveShape.Sphere;
        head.Size = new Vector3(look.Head);
        head.Color = skin;
        head.Transform.LocalPosition = new Vector3(0f, look.Body.Y + look.Head * 0.35f, 0f);

        // Hangs from parent, not from the fan, so the fan's random scale and turn do not reach it;
        // Fan removes it through its shadow field.
        var shadow = SceneObject.Create("FanShadow", parent);
        shadow.Transform.Position = at;
        var disc = shadow.AddComponent<ShadowDisc>();
        disc.Radius = look.ShadowRadius;
        disc.GroundHeight = at.Y + 0.01f;
        disc.HalfSizeHeight = 0f;

        var animator = fanObject.AddComponent<Animator>();
        animator.Controller = Fan.Controller;
        var fan = fanObject.AddComponent<Fan>();
        fan.animator = animator;
        fan.isRef = isRef;
        fan.mats = shirts;
        fan.mats_ref = refs;
        fan.skinnedMeshRenderer = body;
        fan.shadow = shadow;
        fan.percentChanceOfExisting = look.PercentChanceOfExisting;
        var pose = fanObject.AddComponent<FanPose>();
        pose.animator = animator;
        pose.body = bodyObject.Transform;
        pose.jumpHeight = look.JumpHeight;
        pose.shoutLean = look.ShoutLean;
        // Added to the pose's time in radians, so consecutive fans hop out of step.
        pose.phase = n * 0.73f;
    }
}
