namespace Quillon.Engine.Storage;

/// <summary>One stored value with the kind it was written as.</summary>
public readonly record struct StoredValue(StoredValueKind Kind, int Int, float Float, string Text)
{
    public static StoredValue Of(int value) => new(StoredValueKind.Int, value, 0f, "");

    public static StoredValue Of(float value) => new(StoredValueKind.Float, 0, value, "");

    public static StoredValue Of(string value) => new(StoredValueKind.String, 0, 0f, value);
}
