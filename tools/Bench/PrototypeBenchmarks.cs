/*
 * Parses a figure prototype from inline JSON, then times filling a component struct from it and a
 * create-and-destroy round in a frame. A last loop prints the average allocation of such a round,
 * and Run returns 0 whatever the figures are.
 */
using static Quillon.Tools.Bench.HarnessTiming;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Prototypes;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Tools.Bench;

/// <summary>`-- prototypes`: materialising a figure record, and creating and destroying an entity from a prototype.</summary>
public static class PrototypeBenchmarks
{
    public const string Name = "prototypes";

    private const string FigureJson = """
        { "Components": { "FigureFields": {
            "TeamID": 1, "Logo": 2, "MoveSpeed": 4.5, "Energy": 1, "IsAIPlayer": true, "Owner": -1,
            "Settings": "champions/Kicker", "AIData": { "Role": 1 },
            "DirectionInputHistory": [[0, 1], [0, 1], [1, 0], [1, 0], [0.5, 0.5]],
            "PassDirection": [1, 0], "VelocityInertia": [0, 0] } } }
        """;

    public static int Run()
    {
        var model = MatchSimulation.CreateModel();
        var assets = new AssetDatabase();
        var reference = assets.Add("entities/BenchFigure", EntityPrototypeLoader.Parse(FigureJson, "entities/BenchFigure", model));
        // The cast relies on FigureFields being the first component in FigureJson; another type in
        // that place would make it throw.
        var prototype = (Prototype<FigureFields>)assets.Find<EntityPrototype>(reference)!.Components[0];
        var frame = new Frame(model) { Assets = assets };
        var context = new MaterializationContext();
        FigureFields figure = default;

        Report("materialise FigureFields", Time(200_000, () => prototype.Materialize(frame, ref figure, context)));
        // Each Create is paired with a Destroy so that entities don't pile up in the frame.
        Report("create and destroy from a prototype", Time(100_000, () => frame.Destroy(frame.Create(reference))));

        // Read after the timed runs, so the costs of first use are already paid.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++) frame.Destroy(frame.Create(reference));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Dividing by a double keeps fractions: 5,000 bytes in all would print as 0.5.
        Console.WriteLine($"bytes allocated per entity made from a prototype: {allocated / 10_000.0:F1}");
        return 0;
    }

}
