/*
 * Loads a practice match in each sport and inspects the scene objects of its field. One child of
 * Fields may be active, and its settings id must equal that of the match's own configuration. Its
 * colliders are then checked for two goals in soccer, or for two rims in basketball.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Game.Tests.Support;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The field a practice match is played on: only the match's own layout shows, drawn from the map's colliders.</summary>
public sealed class PracticeMatchTests
{
    [Theory]
    [InlineData(true, "Field_BasketballGym")]
    [InlineData(false, "Field_Soccer")]
    public void Only_the_matchs_field_shows_with_hoops_whose_rims_close_into_rings_or_two_goals(bool basketball, string shown)
    {
        using var match = new MatchDriver(basketball);
        MatchDriver.PracticeSetup();
        match.LoadMatchAndWaitForViews(basketball ? 5 : 7);

        var fields = match.Driver.Engine.Find("Fields")!.Transform.Children.Select(c => c.Owner).ToList();
        Assert.Equal([shown], fields.Where(f => f.ActiveSelf).Select(f => f.Name));
        var field = fields.Single(f => f.ActiveSelf);
        Assert.Equal(match.Context!.Info!.GameConfig!.FieldSettings.Id.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), field.GetComponent<FieldMapData>()!.FieldSettingsId);
        var colliders = field.Transform.Children.Single(c => c.Owner.Name == "Colliders").Children.Select(c => c.Owner).ToList();
        if (!basketball)
        {
            Assert.Equal(2, colliders.Count(c => c.GetComponent<Goal>() != null));
            return;
        }

        // Rim pieces are grouped by the collider they hang under, one list to a hoop; colliders
        // without any drop out.
        var rims = colliders.Select(c => c.Transform.Children.Select(p => p.Owner).Where(p => p.Name.StartsWith("Rim", StringComparison.Ordinal)).ToList()).Where(r => r.Count > 0).ToList();
        Assert.Equal(2, rims.Count);
        foreach (var rim in rims)
        {
            // The mean of the piece positions serves as the ring's centre.
            var centre = rim.Aggregate(Vector3.Zero, (sum, piece) => sum + piece.Transform.Position) / rim.Count;
            Assert.All(rim, piece =>
            {
                var radial = Vector3.Normalize(piece.Transform.Position - centre);
                // Each piece must lie along the ring, at right angles to the line from the centre:
                // a piece out along X facing Z gives 0, one facing outwards gives 1.
                Assert.InRange(Vector3.Dot(radial, piece.Transform.Forward), -0.01f, 0.01f);
                Assert.InRange(piece.Transform.Position.Y - centre.Y, -0.001f, 0.001f);
            });
        }
    }
}
