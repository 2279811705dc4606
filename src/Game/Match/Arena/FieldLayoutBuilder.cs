/*
 * Turns a FieldLayout and its map into a tree of scene objects under one root. Build looks up the
 * field settings and the map, then lets one step fill each named child; the solid shapes all end
 * in Solid, which makes one object with a PrimitiveRenderer, and Plane is its flat form. The
 * collider and prop steps also collect rims, posts and goals in a shared ArenaParts, so
 * ArenaBuilder.Attach has to run after them. Map and field positions are 2D fixed-point values:
 * ToFloat converts them, and their Y becomes world z.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// Builds a field layout's objects: the floor and its markings, every collider of the map drawn by its layer's
/// look, the props, the camera's blockers and boards, and the markers of its teams, spawn points and goals.
/// Everything it draws comes from the layout file and the map; it holds no look of its own.
/// </summary>
public static class FieldLayoutBuilder
{
    // Layers of the flat surface, far enough apart that the depth buffer keeps them in order from the camera's distance.
    private const float AreaHeight = 0.02f;
    /// <summary>
    /// The highest of the flat layers: floor at 0, areas at 0.02, patches and logos at 0.03, lines
    /// at 0.035. A new layer needs a height of its own between these.
    /// </summary>
    private const float MarkingHeight = 0.035f;
    private const float PatchHeight = 0.03f;
    /// <summary>
    /// Counts both the rim pieces and the net strands, which share one array of points.
    /// </summary>
    private const int RingSegments = 12;

    // Arcs are drawn in chords of about this length: round enough from the camera, and few enough to draw fast.
    private const float ArcChord = 0.6f;

    public static SceneObject Build(GameEngine engine, FieldLayout layout, AssetDatabase assets, Transform parent, ArenaLook arena)
    {
        // Both lookups throw before the first object is created, so a wrong path leaves no
        // half-built field in the scene.
        var field = assets.FindByPath<FieldSettings>(layout.FieldSettings)
            ?? throw new InvalidDataException("Field layout " + layout.Name + ": FieldSettings \"" + layout.FieldSettings + "\" is no pitch of the match data");
        var map = assets.FindByPath<PhysicsMap>(layout.Map)
            ?? throw new InvalidDataException("Field layout " + layout.Name + ": Map \"" + layout.Map + "\" is no map of the match data");

        var root = new SceneObject("Field_" + layout.Name, engine);
        root.Transform.SetParent(parent, false);
        root.AddComponent<Field>();
        var data = root.AddComponent<FieldMapData>();
        data.FieldSettingsId = field.Ref.Id.ToString(CultureInfo.InvariantCulture);
        data.Layout = layout;
        var arenaParts = new ArenaParts();
        BuildFloor(Child(root, "Floor"), layout.Floor);
        BuildMarkings(Child(root, "Markings"), layout.Markings);
        BuildColliders(Child(root, "Colliders"), layout, map, arena, arenaParts);
        BuildProps(Child(root, "Props"), layout.Props, arenaParts);
        BuildProps(Child(root, "BlockersTeam0"), layout.BlockersTeam0, arenaParts);
        BuildProps(Child(root, "BlockersTeam1"), layout.BlockersTeam1, arenaParts);
        BuildProps(Child(root, "t1BrandAds"), layout.BoardsTeam1, arenaParts);
        BuildProps(Child(root, "t2BrandAds"), layout.BoardsTeam2, arenaParts);
        CrowdBuilder.Build(Child(root, "Crowd"), layout.Crowd, arena.Crowd);
        BuildLogos(Child(root, "FieldLogos"), layout.Logos);
        BuildMarkers(root, field, map);
        ArenaBuilder.Attach(root, layout, field, arena, arenaParts);
        return root;
    }

    private static void BuildLogos(SceneObject parent, List<FieldLogoPlace> places)
    {
        foreach (var place in places)
        {
            var logoObject = SceneObject.Create("FieldLogo" + place.Place, parent);
            logoObject.Transform.Position = new Vector3(place.Position.X, 0f, place.Position.Y);
            var picture = logoObject.AddComponent<WorldPicture>();
            picture.Picture = MatchPictures.DefaultMark;
            picture.Size = place.Size;
            // Just under the lines, at 0.03, so that markings crossing a logo stay visible.
            picture.GroundHeight = MarkingHeight - 0.005f;
            picture.Order = -1;
            var logo = logoObject.AddComponent<FieldLogo>();
            logo.logoPos = place.Place;
            logo.onOtherSide = place.OnOtherSide;
            logo.spriteRenderer = picture;
            // The holder is created beside the logo object, not below it, and is reached through
            // adHolder; without one in the layout that field is left as it is.
            if (place.AdHolder != null) logo.adHolder = Solid(parent, place.AdHolder.Name, place.AdHolder.Shape, place.AdHolder.Position, place.AdHolder.Size, 0f, place.AdHolder.Color);
        }
    }

    private static SceneObject Child(SceneObject parent, string name) => SceneObject.Create(name, parent);

    // The surface is laid in bands of its two colours, side by side, so no pixel of it is drawn twice: a software
    // renderer pays for every pixel drawn, and the ground beyond is left to the camera's background for the same reason.
    private static void BuildFloor(SceneObject floor, FieldFloor look)
    {
        // Zero or negative Stripes still gives one band, which covers the whole floor in
        // look.Color.
        int bands = Math.Max(1, look.Stripes);
        float band = look.Size.Y / bands;
        for (int i = 0; i < bands; i++)
        {
            // Centre of band i, counted from the -z edge: a length of 10 in 4 bands gives centres
            // at -3.75, -1.25, 1.25 and 3.75.
            float z = -look.Size.Y / 2 + band * (i + 0.5f);
            Plane(floor, "Band" + i, new Vector3(0, 0, z), new Vector2(look.Size.X, band), 0f, i % 2 == 1 ? look.StripeColor : look.Color);
        }
    }

    private static void BuildMarkings(SceneObject markings, FieldMarkings look)
    {
        // One counter runs through areas, lines and arcs, so no two markings share a number in
        // their names.
        int n = 0;
        foreach (var area in look.Areas)
        {
            Plane(markings, "Area" + n++, new Vector3(area.Center.X, AreaHeight, area.Center.Y), area.Size, 0f, area.Color);
        }

        foreach (var line in look.Lines)
        {
            // A line of k points gives k - 1 bands; with fewer than two points it draws nothing.
            for (int i = 1; i < line.Length; i++) Band(markings, line[i - 1], line[i], look.Width, look.Color, n++);
        }

        foreach (var arc in look.Arcs)
        {
            // Arc length is the angle in radians times the radius. A full circle of radius 1.5 is
            // about 9.42 long and gets 16 chords; the minimum of 6 keeps small arcs from turning
            // into crude polygons.
            float length = MathF.Abs(arc.To - arc.From) * MathF.PI / 180f * arc.Radius;
            int steps = Math.Max(6, (int)MathF.Ceiling(length / ArcChord));
            Vector2 previous = PointOn(arc, arc.From);
            for (int i = 1; i <= steps; i++)
            {
                // Each angle is worked out from arc.From, not added to the one before, so rounding
                // does not build up. A To below From simply runs the arc the other way.
                Vector2 next = PointOn(arc, arc.From + (arc.To - arc.From) * i / steps);
                Band(markings, previous, next, look.Width, look.Color, n++);
                previous = next;
            }
        }
    }

    /// <summary>
    /// Degrees count from the surface's x axis towards its y axis, which is world z: 0 gives +x and
    /// 90 gives +z.
    /// </summary>
    private static Vector2 PointOn(MarkingArc arc, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        return arc.Center + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * arc.Radius;
    }

    // A flat band from one point of the surface to another, a touch longer so that joints close.
    private static void Band(SceneObject parent, Vector2 from, Vector2 to, float width, Color color, int index)
    {
        Vector2 along = to - from;
        float length = along.Length();
        // Coinciding points have no direction to turn the band to, so nothing is drawn; the
        // caller's number is used up all the same.
        if (length < 1e-4f) return;
        Vector2 middle = (from + to) / 2;
        Plane(parent, "Line" + index, new Vector3(middle.X, MarkingHeight, middle.Y), new Vector2(width, length + width), Yaw(along), color);
    }

    private static void BuildColliders(SceneObject parent, FieldLayout layout, PhysicsMap map, ArenaLook arena, ArenaParts parts)
    {
        for (int i = 0; i < map.StaticColliderCount; i++)
        {
            ref readonly StaticCollider2D collider = ref map.GetStaticCollider(i);
            string? layer = map.GetLayerName(collider.Layer);
            if (layer == null || !layout.Colliders.TryGetValue(layer, out ColliderLook? look) || look.Kind == ColliderLookKind.None) continue;
            var shape = SceneObject.Create(map.GetStaticColliderName(i), parent);
            // Reached for drawn colliders alone, so a layout that leaves out the "Goal" layer, or
            // gives it the kind None, gets no Goal components.
            if (layer == "Goal") shape.AddComponent<Goal>();
            BuildCollider(shape, collider, look, arena, parts);
        }
    }

    private static void BuildCollider(SceneObject shape, in StaticCollider2D collider, ColliderLook look, ArenaLook arena, ArenaParts parts)
    {
        var centre = new Vector2(ToFloat(collider.Position.X.RawValue), ToFloat(collider.Position.Y.RawValue));
        float bottom = ToFloat(collider.VerticalOffset.RawValue);
        // A positive height in the look replaces the map's own. Ring does not use this value: it
        // takes the collider's height directly.
        float height = look.Height > 0 ? look.Height : ToFloat(collider.Height.RawValue);
        // Yaw turns z towards x, the opposite of an angle counted from x towards z, hence the
        // minus: a rotation of pi / 2 becomes -90 degrees.
        float yaw = -ToFloat(collider.Rotation.RawValue) * 180f / MathF.PI;
        bool circle = collider.Shape.Kind == PhysicsShapeKind.Circle;
        float radius = ToFloat(collider.Shape.Radius.RawValue);
        // Extents are half sizes, like the radius, so the shapes below double them.
        var extents = new Vector2(ToFloat(collider.Shape.Extents.X.RawValue), ToFloat(collider.Shape.Extents.Y.RawValue));
        switch (look.Kind)
        {
            case ColliderLookKind.Block:
                {
                    // The vertical offset is the bottom of the band, while Solid wants a centre:
                    // bottom 1 and height 2 give a centre at 2. A cylinder looks the same at any
                    // yaw, so circles pass 0.
                    var block = circle
                        ? Solid(shape, "Block", PrimitiveShape.Cylinder, new Vector3(centre.X, bottom + height / 2, centre.Y), new Vector3(radius * 2, height, radius * 2), 0f, look.Color)
                        : Solid(shape, "Block", PrimitiveShape.Box, new Vector3(centre.X, bottom + height / 2, centre.Y), new Vector3(extents.X * 2, height, extents.Y * 2), yaw, look.Color);
                    if (look.Shakes) block.AddComponent<BounceWall>().shakeEffect = block.AddComponent<ShakeEffect>();
                    break;
                }

            case ColliderLookKind.Patch:
                {
                    // The collider's own height band is ignored here. The circle is a thin
                    // cylinder standing on the floor and the box a plane, but both have their top
                    // at PatchHeight.
                    var patch = circle
                        ? Solid(shape, "Patch", PrimitiveShape.Cylinder, new Vector3(centre.X, PatchHeight / 2, centre.Y), new Vector3(radius * 2, PatchHeight, radius * 2), 0f, look.Color)
                        : Plane(shape, "Patch", new Vector3(centre.X, PatchHeight, centre.Y), extents * 2, yaw, look.Color);
                    if (look.Launch)
                    {
                        var pad = patch.AddComponent<BallLaunch>();
                        // Solid puts the renderer on the very object it returns, so it can be
                        // fetched from patch.
                        pad.spriteRenderer = patch.GetComponent<PrimitiveRenderer>();
                        pad.spriteRendererHitColor = arena.LaunchHitColor;
                    }

                    break;
                }

            case ColliderLookKind.Ring:
                // A box collider gets a round rim too, with its longer half side as the radius.
                parts.Rims.Add(Ring(shape, new Vector3(centre.X, bottom + ToFloat(collider.Height.RawValue), centre.Y), circle ? radius : Math.Max(extents.X, extents.Y), look));
                break;
            case ColliderLookKind.GoalFrame:
                GoalFrame(shape, centre, extents, height, look, parts);
                // The whole collider object is recorded, with frame and net below it, while
                // shaking posts are recorded one by one in parts.Posts.
                parts.SimpleGoals.Add(shape);
                break;
        }
    }

    private static RimParts Ring(SceneObject shape, Vector3 centre, float radius, ColliderLook look)
    {
        // The share of the circumference each straight piece covers: about 0.262 for a radius of
        // 0.5. The pieces are made 1.15 times as long, about 0.301, so they overlap at the
        // corners.
        float segment = 2f * MathF.PI * radius / RingSegments;
        // A net colour with zero alpha means no net; the null array carries that choice through
        // the rest of the method.
        var net = look.NetColor.A > 0 ? new Vector3[RingSegments] : null;
        for (int i = 0; i < RingSegments; i++)
        {
            // The half step puts the pieces at 15, 45, 75 degrees and so on, in the middle of the
            // stretch each one covers.
            float a = (i + 0.5f) * 2f * MathF.PI / RingSegments;
            var at = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            // Each piece lies along the rim's tangent, so the pieces close into a ring.
            Solid(shape, "Rim" + i, PrimitiveShape.Box, at, new Vector3(look.Thickness, look.Thickness, segment * 1.15f), Yaw(new Vector2(-MathF.Sin(a), MathF.Cos(a))), look.Color);
            if (net != null) net[i] = at;
        }

        if (net == null) return new RimParts(shape, centre, null);
        // The net hangs from the rim's centre, so it can stretch down and sway about it.
        var lines = SceneObject.Create("Net", shape);
        // The strand points below are relative to centre, so this position has to match the one
        // subtracted from them.
        lines.Transform.Position = centre;
        for (int i = 0; i < RingSegments; i++)
        {
            var strand = SceneObject.Create("Strand" + i, lines).AddComponent<LineStrip>();
            strand.Color = look.NetColor;
            var top = net[i] - centre;
            // The lower end is drawn in to 60% of the rim's radius and dropped by NetDepth.
            var low = top * 0.6f - new Vector3(0, look.NetDepth, 0);
            // The strand then runs level to the lower point two places on, which crosses it with
            // its neighbours. The modulo wraps the end: strand 11 goes to point 1.
            var lowNext = (net[(i + 2) % RingSegments] - centre) * 0.6f - new Vector3(0, look.NetDepth, 0);
            strand.Points.AddRange([top, low, lowNext]);
        }

        var bottomRing = SceneObject.Create("NetBottom", lines).AddComponent<LineStrip>();
        bottomRing.Color = look.NetColor;
        bottomRing.Closed = true;
        // The same formula as low above, so the ring passes through the strands' lower ends;
        // change both together.
        foreach (var top in net) bottomRing.Points.Add((top - centre) * 0.6f - new Vector3(0, look.NetDepth, 0));
        return new RimParts(shape, centre, lines);
    }

    // The goal mouth lies along the box's longer side; the net reaches back, away from the middle of the pitch.
    private static void GoalFrame(SceneObject shape, Vector2 centre, Vector2 extents, float height, ColliderLook look, ArenaParts parts)
    {
        // A square box counts as lying along x.
        bool alongX = extents.X >= extents.Y;
        float half = alongX ? extents.X : extents.Y;
        // The side of the pitch the goal stands on gives the direction: a centre at y = -20 sends
        // the net towards -z. A goal centred on 0 has no such side and takes the positive
        // direction.
        float depthSign = alongX ? MathF.Sign(centre.Y) : MathF.Sign(centre.X);
        if (depthSign == 0) depthSign = 1;
        // s runs along the mouth from -1 at the left post to 1 at the right, and y is the height
        // above the floor.
        Vector3 Side(float s, float y) => alongX ? new Vector3(centre.X + s * half, y, centre.Y) : new Vector3(centre.X, y, centre.Y + s * half);
        Vector3 Back(Vector3 p, float d) => alongX ? p + new Vector3(0, 0, depthSign * d) : p + new Vector3(depthSign * d, 0, 0);
        float t = look.Thickness;
        // Posts stand on the floor and reach up to height; the collider's vertical offset plays no
        // part in the frame.
        var left = Solid(shape, "PostLeft", PrimitiveShape.Cylinder, Side(-1, height / 2), new Vector3(t, height, t), 0f, look.Color);
        var right = Solid(shape, "PostRight", PrimitiveShape.Cylinder, Side(1, height / 2), new Vector3(t, height, t), 0f, look.Color);
        if (look.Shakes)
        {
            parts.Posts.Add(left.AddComponent<ShakeEffect>());
            parts.Posts.Add(right.AddComponent<ShakeEffect>());
        }

        // Longer than the mouth by one thickness, so its ends cover the full width of both posts:
        // half 2 and thickness 0.1 give 4.1.
        Solid(shape, "Bar", PrimitiveShape.Box, (Side(-1, height) + Side(1, height)) / 2, alongX ? new Vector3(half * 2 + t, t, t) : new Vector3(t, t, half * 2 + t), 0f, look.Color);
        if (look.NetColor.A <= 0) return;
        var lines = SceneObject.Create("Net", shape);
        const int strands = 8;
        // The end is included, so 8 gaps make 9 strands, 0.25 apart in s, with the first and last
        // at the posts.
        for (int i = 0; i <= strands; i++)
        {
            float s = -1 + 2f * i / strands;
            var strand = SceneObject.Create("Strand" + i, lines).AddComponent<LineStrip>();
            strand.Color = look.NetColor;
            // From the bar the strand slopes back to full depth at 80% of the height, then falls
            // straight to just above the floor.
            strand.Points.AddRange([Side(s, height), Back(Side(s, height * 0.8f), look.NetDepth), Back(Side(s, 0.02f), look.NetDepth)]);
        }

        for (int i = 1; i <= 3; i++)
        {
            // Rows at a quarter, half and three quarters of the height all stay below the 80%
            // bend, where the back of the net is upright, so they meet the strands at full depth.
            float y = height * i / 4f;
            var row = SceneObject.Create("Row" + i, lines).AddComponent<LineStrip>();
            row.Color = look.NetColor;
            row.Points.AddRange([Side(-1, y), Back(Side(-1, y), look.NetDepth), Back(Side(1, y), look.NetDepth), Side(1, y)]);
        }
    }

    private static void BuildProps(SceneObject parent, List<FieldProp> props, ArenaParts parts)
    {
        foreach (var prop in props)
        {
            var solid = Solid(parent, prop.Name, prop.Shape, prop.Position, prop.Size, 0f, prop.Color);
            // Solid can turn a shape about the vertical alone, so the prop's full rotation
            // replaces the zero yaw passed above.
            solid.Transform.Rotation = Rotations.FromEuler(prop.Euler);
            // Shaking props go into the same list as the goal posts, so whatever is done with
            // Posts applies to both.
            if (prop.Shakes) parts.Posts.Add(solid.AddComponent<ShakeEffect>());
        }
    }

    private static void BuildMarkers(SceneObject root, FieldSettings field, PhysicsMap map)
    {
        // The object's number is the team's index in the field settings, so reordering the teams
        // there renames these objects.
        for (int t = 0; t < field.Teams.Length; t++)
        {
            var team = SceneObject.Create("Team" + t, root);
            team.AddComponent<Team>();
            foreach (var point in field.Teams[t].SpawnPoints)
            {
                var marker = SceneObject.Create("SpawnPoint", team);
                marker.Transform.Position = new Vector3(ToFloat(point.Position.X.RawValue), 0, ToFloat(point.Position.Y.RawValue));
                marker.AddComponent<SpawnPoint>().Entity = point.Entity;
            }
        }

        // The ball's marker has the same component as the players' but sits directly under the
        // root, outside every team.
        var ball = SceneObject.Create("BallSpawnPoint", root);
        ball.Transform.Position = new Vector3(ToFloat(field.Ball.Position.X.RawValue), 0, ToFloat(field.Ball.Position.Y.RawValue));
        ball.AddComponent<SpawnPoint>().Entity = field.Ball.Entity;
    }

    internal static SceneObject Plane(SceneObject parent, string name, Vector3 centre, Vector2 size, float yaw, Color color) =>
        Solid(parent, name, PrimitiveShape.Plane, centre, new Vector3(size.X, 1, size.Y), yaw, color);

    /// <summary>
    /// Takes the centre, not the base, so upright shapes must pass bottom plus half their height.
    /// Position and rotation are set once the object has its parent.
    /// </summary>
    internal static SceneObject Solid(SceneObject parent, string name, PrimitiveShape kind, Vector3 centre, Vector3 size, float yaw, Color color)
    {
        var solid = SceneObject.Create(name, parent);
        solid.Transform.Position = centre;
        solid.Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        var renderer = solid.AddComponent<PrimitiveRenderer>();
        renderer.Shape = kind;
        renderer.Size = size;
        renderer.Color = color;
        return solid;
    }

    /// <summary>
    /// Angle from +z towards +x in degrees: (0, 1) gives 0, (1, 0) gives 90 and (-1, 0) gives -90.
    /// </summary>
    private static float Yaw(Vector2 along) => MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;

    /// <summary>
    /// Fixed-point values carry 16 fraction bits, so a raw 98304 is 1.5.
    /// </summary>
    private static float ToFloat(long raw) => raw / 65536f;
}
