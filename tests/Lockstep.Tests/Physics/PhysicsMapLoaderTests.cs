/*
 * Checks that map JSON becomes a `PhysicsMap` with lookups by id, layer and name, and that bad
 * input is refused with a message naming the wrong value. Most tests parse the small `ValidMap`
 * text, and the refusal cases each change one piece of it. Another test loads the shared test box,
 * whose collider ids the other physics tests use as well. Text and file errors both surface as
 * `InvalidDataException`.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;

namespace Quillon.Lockstep.Tests.Physics;

public class PhysicsMapLoaderTests
{
    /// <summary>
    /// The collider with id 1 is listed before id 0 to show that file order does not matter.
    /// Collider A names no material and B gives no rotation or vertical offset, so optional fields
    /// are covered too. The refusal cases search this text literally, so a change of spacing or
    /// values here must be repeated in their search strings.
    /// </summary>
    private const string ValidMap = """
        {
          "Name": "Tiny",
          "Layers": [ { "Number": 10, "Name": "Ball" }, { "Number": 12, "Name": "Wall" } ],
          "CollisionMatrix": [ [ "Ball", "Wall" ] ],
          "Materials": [ { "Name": "Stone", "Restitution": 0.5, "Friction": 0.25 } ],
          "Physics": { "MaxSpeed": 30, "SubStepTravel": 0.5, "MaxSubSteps": 32, "ContactSlop": 0.01 },
          "StaticColliders": [
            { "Id": 1, "Name": "B", "Layer": "Wall", "Shape": "Circle", "Radius": 0.5, "Position": [ 1, 2 ], "Height": 2, "Material": "Stone" },
            { "Id": 0, "Name": "A", "Layer": "Wall", "Shape": "Box", "Extents": [ 1, 0.5 ], "Position": [ 0, 0 ], "RotationDegrees": 90, "Height": 1, "VerticalOffset": 0.5 }
          ]
        }
        """;

    [Fact]
    public void CollidersAreIndexedByTheirIdsWhateverTheirOrderInTheFile()
    {
        PhysicsMap map = PhysicsMapLoader.Parse(ValidMap, "test");
        Assert.Equal(2, map.StaticColliderCount);
        Assert.Equal("A", map.GetStaticColliderName(0));
        Assert.Equal("B", map.GetStaticColliderName(1));
        ref readonly StaticCollider2D a = ref map.GetStaticCollider(0);
        Assert.Equal(PhysicsShapeKind.Box, a.Shape.Kind);
        // The file gives degrees and the map holds radians, so 90 becomes half pi, give or take
        // one raw unit of rounding.
        Assert.InRange(a.Rotation.RawValue, FP.PiOver2.RawValue - 1, FP.PiOver2.RawValue + 1);
        Assert.Equal(FP.Half, a.VerticalOffset);
        Assert.Equal(12, a.Layer);
        Assert.Equal(PhysicsMaterial2D.RefOf("Stone"), map.GetStaticCollider(1).Material);
        // A collider that names no material gets the empty reference, not a default material.
        Assert.Equal(AssetRef.None, a.Material);
    }

    [Fact]
    public void LayerTableAndCollisionMatrixAreSymmetric()
    {
        PhysicsMap map = PhysicsMapLoader.Parse(ValidMap, "test");
        Assert.Equal((1 << 10) | (1 << 12), map.GetLayerMask("Ball", "Wall"));
        // The matrix lists the pair once, as Ball and Wall, yet both orders collide. Wall with
        // Wall is not listed and so does not.
        Assert.True(map.LayersCollide(10, 12));
        Assert.True(map.LayersCollide(12, 10));
        Assert.False(map.LayersCollide(12, 12));
        // A single lookup answers -1 for an unknown layer, but building a mask throws. Shifting by
        // -1 would otherwise set a wrong bit without notice.
        Assert.Equal(-1, map.GetLayer("Water"));
        ArgumentException error = Assert.Throws<ArgumentException>(() => map.GetLayerMask("Wall", "Water"));
        Assert.Contains("'Water'", error.Message);
    }

    [Fact]
    public void MaterialsAreFoundByIdAndName()
    {
        PhysicsMap map = PhysicsMapLoader.Parse(ValidMap, "test");
        Assert.True(map.TryGetMaterial(PhysicsMaterial2D.RefOf("Stone"), out PhysicsMaterial2D stone));
        Assert.Equal(FP.Half, stone.Restitution);
        Assert.Equal(FP.Parse("0.25"), stone.Friction);
        // An unknown material is an ordinary false here, unlike a collider in the map that names
        // one, which stops the load.
        Assert.False(map.TryGetMaterial(PhysicsMaterial2D.RefOf("Ice"), out _));
        Assert.Equal(PhysicsMaterial2D.RefOf("Stone"), map.GetMaterialId("Stone"));
    }

    [Fact]
    public void TheTestBoxLoads()
    {
        PhysicsMap map = PhysicsTestData.TestBox;
        Assert.Equal("TestBox", map.Name);
        Assert.Equal(10, map.StaticColliderCount);
        // Index 4 on layer 11 is also what the query tests expect, so renumbering the test box
        // would break them too.
        Assert.Equal("Hoop", map.GetStaticColliderName(4));
        Assert.Equal(11, map.GetStaticCollider(4).Layer);
        Assert.True(map.GetStaticCollider(4).IsTrigger);
    }

    /// <summary>
    /// A row holds the text to find, its replacement and a part of the expected message. With two
    /// colliders the ids must be 0 and 1, so 2 is refused as well as a second 0. Layer 32 is
    /// refused because an int mask has bits 0 to 31, and in C# `1 &lt;&lt; 32` gives the bit of
    /// layer 0.
    /// </summary>
    [Theory]
    [InlineData("\"Id\": 1, \"Name\": \"B\"", "\"Id\": 0, \"Name\": \"B\"", "static collider id 0 is given twice")]
    [InlineData("\"Id\": 1, \"Name\": \"B\"", "\"Id\": 2, \"Name\": \"B\"", "has an id outside 0 to 1")]
    [InlineData("\"Radius\": 0.5", "\"Radius\": 0", "non-positive Radius 0")]
    [InlineData("\"Extents\": [ 1, 0.5 ]", "\"Extents\": [ 1, -0.5 ]", "non-positive box extent (1, -0.5)")]
    [InlineData("\"Height\": 2", "\"Height\": 0", "non-positive Height 0")]
    [InlineData("\"Layer\": \"Wall\", \"Shape\": \"Circle\"", "\"Layer\": \"Lava\", \"Shape\": \"Circle\"", "names the layer \"Lava\"")]
    [InlineData("\"Material\": \"Stone\" }", "\"Material\": \"Ice\" }", "names the material 'Ice'")]
    [InlineData("\"Shape\": \"Circle\"", "\"Shape\": \"Triangle\"", "unknown Shape 'Triangle'")]
    [InlineData("{ \"Number\": 12, \"Name\": \"Wall\" }", "{ \"Number\": 10, \"Name\": \"Wall\" }", "layer number 10 is given twice")]
    [InlineData("{ \"Number\": 12, \"Name\": \"Wall\" }", "{ \"Number\": 32, \"Name\": \"Wall\" }", "has number 32")]
    [InlineData("\"Restitution\": 0.5", "\"Restitution\": 1.5", "restitution 1.5")]
    [InlineData("\"MaxSpeed\": 30", "\"MaxSpeed\": 0", "MaxSpeed is 0")]
    [InlineData("\"Position\": [ 1, 2 ]", "\"Position\": [ 1 ]", "Position must be [x, y]")]
    [InlineData("\"Position\": [ 1, 2 ]", "\"Position\": [ 1, \"two\" ]", "Position[1] must be a decimal number")]
    [InlineData("\"Name\": \"Tiny\",", "", "the map has no Name")]
    public void BrokenMapsAreRefusedWithTheWrongValueNamed(string find, string replace, string expected)
    {
        // `Replace` returns the text unchanged when it finds nothing. This check makes an outdated
        // search string fail here, and not later as a map that was wrongly accepted.
        Assert.Contains(find, ValidMap);
        string broken = ValidMap.Replace(find, replace);
        InvalidDataException error = Assert.Throws<InvalidDataException>(() => PhysicsMapLoader.Parse(broken, "broken.json"));
        Assert.Contains(expected, error.Message);
        // The prefix shows that the error went through the loader's own reporting and did not
        // escape from the JSON reader.
        Assert.StartsWith("Loading map '", error.Message);
    }

    [Fact]
    public void AMissingFileIsAClearError()
    {
        // The caller gets the same exception type as for broken content, so one catch covers both,
        // and the message keeps the path.
        InvalidDataException error = Assert.Throws<InvalidDataException>(() => PhysicsMapLoader.LoadFile("/nonexistent/map.json"));
        Assert.Contains("/nonexistent/map.json", error.Message);
    }
}
