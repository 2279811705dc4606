namespace Quillon.Services.RemoteConfiguration;

/// <summary>A key's numeric and text readings.</summary>
public readonly record struct RemoteValue(double NumberValue, string StringValue, RemoteValueSource Source)
{
    public static RemoteValue Unknown => new(0, "", RemoteValueSource.Static);
}
