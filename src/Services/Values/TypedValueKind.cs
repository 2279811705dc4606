namespace Quillon.Services.Values;

/// <summary>The kinds a typed value can be; the numbers are the wire tags and never change.</summary>
public enum TypedValueKind : byte
{
    Null = 0,
    Bool = 1,
    UInt8 = 2,
    Int32 = 3,
    Int64 = 4,
    Float32 = 5,
    Text = 6,
    Bytes = 7,
    TextArray = 8,
    Array = 9,
    Map = 10,
}
