namespace Quillon.Lockstep.Prototypes;

internal struct PrototypeOp
{
    public PrototypeOpKind Kind;

    /// <summary>Steps of a nested record, or elements of an array.</summary>
    public int Count;

    /// <summary>Where an array's or vector's values start in the pool.</summary>
    public int Offset;

    public long Value;

    /// <summary>The union member's name of a Select step.</summary>
    public string? Member;
}
