namespace Quillon.Services.Network.Bodies;

/// <summary>The body of a message that carries nothing but its kind.</summary>
public sealed record NoBody
{
    public static NoBody Instance { get; } = new();
}
