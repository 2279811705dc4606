/*
 * Turns each stadium's parameters into a tree of primitive shapes. Register only stores a build
 * callback per template; when it runs, Build makes a root and fills it with stands, lights, boards
 * and goals, leaving frames and nets to Goal and each box or cylinder to Solid. Positions are
 * measured from the pitch centre, x across, y up and z along it, and the grouping objects are not
 * moved, so both sides and both ends come from one formula multiplied by -1 or 1.
 */
using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// Builds the stadium templates from their parameters and registers each under its resource path: stepped stands
/// along both sides with fans on their front rows, a roof over them, floodlights at the corners, boards behind the
/// goals and the goals themselves with their nets (they stand in for the pitch's simple goals).
/// </summary>
public static class StadiumBuilder
{
    public static void Register(GameEngine engine, ArenaLook arena)
    {
        foreach (var template in arena.Stadiums)
        {
            // The callback holds on to the template object, so its values are read when the
            // stadium is built, not when it is registered.
            engine.Resources.RegisterTemplate(template.Path, e => Build(e, template, arena.Crowd));
        }
    }

    public static SceneObject Build(GameEngine engine, StadiumTemplate t, CrowdLook crowd)
    {
        // Keeps what follows the last slash, "Stadium_01" from "Stadiums/Stadium_01"; with no
        // slash LastIndexOf gives -1 and the whole path becomes the name.
        var root = new SceneObject(t.Path[(t.Path.LastIndexOf('/') + 1)..], engine);
        root.AddComponent<Stadium>();
        // Centre of the front row: 8.9 for a half width of 7. Rows are 1.2 deep, so the stand
        // begins at 8.3, clear of the pitch.
        float standX = t.HalfWidth + 1.9f;
        const float step = 1.2f;
        const float rise = 0.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            var stand = SceneObject.Create(side < 0 ? "StandWest" : "StandEast", root);
            for (int row = 0; row < t.StandRows; row++)
            {
                float x = side * (standX + row * step);
                float h = rise * (row + 1);
                // Boxes are placed by their centre, so half the height keeps the foot on the
                // ground. Four rows by default stand at x 8.9 to 12.5 and rise from 0.6 to 2.4.
                Solid(stand, "Row" + row, PrimitiveShape.Box, new Vector3(x, h / 2f, 0f), new Vector3(step, h, t.HalfLength * 2f + 2f), row % 2 == 0 ? t.Stand : t.StandStripe);
            }

            if (t.Roof)
            {
                float outer = standX + t.StandRows * step;
                // The roof shelters the back rows only, so the camera above the pitch still sees the fans in front.
                float roofWidth = (outer - standX) * 0.5f + 1f;
                // By default outer is 13.7 and the roof 3.4 wide, centred at 12.5, so before its
                // tilt it spans x 10.8 to 14.2.
                var roof = Solid(stand, "Roof", PrimitiveShape.Box, new Vector3(side * (outer - roofWidth / 2f + 0.5f), rise * t.StandRows + 2.2f, 0f),
                    new Vector3(roofWidth, 0.15f, t.HalfLength * 2f + 3f), t.RoofColor);
                roof.Transform.Rotation = Rotations.FromEuler(0f, 0f, side * -8f);
                Solid(stand, "RoofPillarNorth", PrimitiveShape.Cylinder, new Vector3(side * outer, (rise * t.StandRows + 2.2f) / 2f, t.HalfLength), new Vector3(0.18f, rise * t.StandRows + 2.2f, 0.18f), t.RoofColor);
                Solid(stand, "RoofPillarSouth", PrimitiveShape.Cylinder, new Vector3(side * outer, (rise * t.StandRows + 2.2f) / 2f, -t.HalfLength), new Vector3(0.18f, rise * t.StandRows + 2.2f, 0.18f), t.RoofColor);
            }

            if (!t.Tutorial && t.FansPerSide > 0)
            {
                // Integer division over two rows: 16 fans give 8 a row, 15 give 7, and a single
                // fan still gives 1 a row, so two in all.
                int perRow = Math.Max(1, t.FansPerSide / 2);
                float spacing = (t.HalfLength * 2f - 2f) / perRow;
                CrowdBuilder.Build(stand, [new FanStand
                {
                    // Starting half a spacing in centres the front row: 8 fans over 21 units are
                    // 2.625 apart, from z -9.1875 to 9.1875. The y is the first row's height,
                    // which puts them on top of it.
                    First = new Vector3(side * standX, rise, -t.HalfLength + 1f + spacing / 2f),
                    Along = new Vector3(0f, 0f, spacing),
                    RowStep = new Vector3(side * step, rise, spacing / 3f),
                    Rows = 2,
                    PerRow = perRow,
                    Yaw = side * -90f,
                    Refs = [0],
                }], crowd);
            }
        }

        if (t.Floodlights)
        {
            var lights = SceneObject.Create("Floodlights", root);
            foreach (float x in new[] { -1f, 1f })
            {
                foreach (float z in new[] { -1f, 1f })
                {
                    var at = new Vector3(x * (standX + t.StandRows * step + 0.8f), 0f, z * (t.HalfLength + 1.5f));
                    Solid(lights, "Pole", PrimitiveShape.Cylinder, at + new Vector3(0f, 4.5f, 0f), new Vector3(0.25f, 9f, 0.25f), new Color(0.55f, 0.57f, 0.62f));
                    var lamp = Solid(lights, "Lamps", PrimitiveShape.Box, at + new Vector3(0f, 9.2f, 0f), new Vector3(1.6f, 0.9f, 0.3f), new Color(1f, 0.97f, 0.82f));
                    // The y is left at 0 so the lamps turn towards the middle of the pitch without
                    // tipping.
                    lamp.Transform.Rotation = Rotations.LookRotation(new Vector3(-at.X, 0f, -at.Z));
                }
            }
        }

        var boards = SceneObject.Create("GoalBoards", root);
        var goals = SceneObject.Create("Goals", root);
        foreach (float end in new[] { -1f, 1f })
        {
            Solid(boards, "Board", PrimitiveShape.Box, new Vector3(0f, 0.5f, end * (t.HalfLength + 2.4f)), new Vector3(t.HalfWidth * 2f, 1f, 0.12f), new Color(0.1f, 0.15f, 0.3f));
            // The stripe's back meets the board's inner face (13.84 for a half length of 11.5) and
            // it stands 0.02 proud towards the pitch, so the board does not cover it.
            Solid(boards, "BoardStripe", PrimitiveShape.Box, new Vector3(0f, 0.55f, end * (t.HalfLength + 2.33f)), new Vector3(t.HalfWidth * 2f, 0.2f, 0.02f), new Color(1f, 0.77f, 0.18f));
            Goal(goals, end, t);
        }

        return root;
    }

    private static void Goal(SceneObject parent, float end, StadiumTemplate t)
    {
        var goal = SceneObject.Create(end < 0 ? "GoalSouth" : "GoalNorth", parent);
        float thickness = t.LargeGoals ? 0.17f : 0.12f;
        float height = t.LargeGoals ? t.GoalHeight * 1.12f : t.GoalHeight;
        float depth = t.LargeGoals ? t.GoalDepth * 1.3f : t.GoalDepth;
        // The goal mouth lies half a unit inside the pitch's end, at 11 for a half length of 11.5;
        // adding end * depth takes the net outwards from there.
        float line = end * (t.HalfLength - 0.5f);
        foreach (float s in new[] { -1f, 1f })
        {
            Solid(goal, "Post", PrimitiveShape.Cylinder, new Vector3(s * t.GoalHalfWidth, height / 2f, line), new Vector3(thickness, height, thickness), t.GoalColor);
        }

        // The extra thickness carries the bar over the outer edges of both posts, whose centres
        // are at the goal's half width.
        Solid(goal, "Bar", PrimitiveShape.Box, new Vector3(0f, height, line), new Vector3(t.GoalHalfWidth * 2f + thickness, thickness, thickness), t.GoalColor);
        for (int i = 0; i <= 8; i++)
        {
            // Nine strands cut the mouth into eight equal gaps, 0.375 each for a half width of
            // 1.5, the outer two in line with the posts.
            float x = -t.GoalHalfWidth + t.GoalHalfWidth * 2f * i / 8f;
            var strand = SceneObject.Create("Strand" + i, goal).AddComponent<LineStrip>();
            strand.Color = t.NetColor;
            strand.Points.AddRange([new Vector3(x, height, line), new Vector3(x, height * 0.8f, line + end * depth), new Vector3(x, 0.02f, line + end * depth)]);
        }

        for (int i = 1; i <= 3; i++)
        {
            // Quarter heights without the ground and the bar: 0.3, 0.6 and 0.9 for a height of
            // 1.2. The top one stays below the 0.8 point where the strands bend, so the rows meet
            // the net's upright back.
            float y = height * i / 4f;
            var row = SceneObject.Create("Row" + i, goal).AddComponent<LineStrip>();
            row.Color = t.NetColor;
            row.Points.AddRange([new Vector3(-t.GoalHalfWidth, y, line), new Vector3(-t.GoalHalfWidth, y, line + end * depth),
                new Vector3(t.GoalHalfWidth, y, line + end * depth), new Vector3(t.GoalHalfWidth, y, line)]);
        }
    }

    private static SceneObject Solid(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        var solid = SceneObject.Create(name, parent);
        solid.Transform.Position = position;
        var renderer = solid.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Size = size;
        renderer.Color = color;
        return solid;
    }
}
