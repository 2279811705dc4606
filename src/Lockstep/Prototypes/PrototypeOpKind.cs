namespace Quillon.Lockstep.Prototypes;

/// <summary>What one step of a compiled prototype does with the field the visit reaches.</summary>
internal enum PrototypeOpKind : byte
{
    /// <summary>Nothing authored: the field keeps its value.</summary>
    Skip,

    /// <summary>A plain value (raw fixed-point bits, an id, 0/1 for a bool).</summary>
    Value,

    /// <summary>Several plain values from the pool (a vector's components).</summary>
    Vector,

    /// <summary>An entity link resolved through the materialisation context.</summary>
    Link,

    /// <summary>A nested record; the next <c>Count</c> steps belong to it.</summary>
    Enter,

    /// <summary>A union member chosen by name, then its record's <c>Count</c> steps.</summary>
    Select,

    /// <summary>A nested record that was not authored (or named an unknown member): left as it is.</summary>
    SkipRecord,

    /// <summary>The first <c>Count</c> elements of a fixed array of plain values, from the pool.</summary>
    Values,

    /// <summary>The first <c>Count</c> elements of a fixed array of entity links, from the pool.</summary>
    Links,

    /// <summary>The first <c>Count</c> elements of a fixed array of records; each one follows as an Enter or Select step.</summary>
    Records,
}
