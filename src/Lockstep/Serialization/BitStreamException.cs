namespace Quillon.Lockstep.Serialization;

/// <summary>A read ran past the end of the bytes, or met a length or count that the bytes cannot hold.</summary>
public sealed class BitStreamException : Exception
{
    public BitStreamException(string message)
        : base(message)
    {
    }

    public BitStreamException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
