using Quillon.Lockstep.Authoring;
using Quillon.Lockstep.Logging;

namespace Quillon.Lockstep.Prototypes;

/// <summary>What compiling one prototype collects: its steps, the pool of array and vector values and the problems found.</summary>
internal sealed class PrototypeBuilder
{
    public PrototypeBuilder(string name)
    {
        Name = name;
        Json = new AuthoredJson($"Loading prototype '{name}'");
    }

    public string Name { get; }

    public AuthoredJson Json { get; }

    public List<PrototypeOp> Ops { get; } = new();

    public List<long> Pool { get; } = new();

    public List<string> Problems { get; } = new();

    public int Emit(PrototypeOp op)
    {
        Ops.Add(op);
        return Ops.Count - 1;
    }

    public void CloseRecord(int at)
    {
        var op = Ops[at];
        op.Count = Ops.Count - at - 1;
        Ops[at] = op;
    }

    /// <summary>Reports a problem that does not stop the prototype from loading or materialising.</summary>
    public void Report(string problem)
    {
        var text = $"Prototype '{Name}': {problem}";
        Problems.Add(text);
        LockstepLog.Framework.Warning(text);
    }
}
