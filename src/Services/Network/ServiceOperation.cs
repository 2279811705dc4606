namespace Quillon.Services.Network;

/// <summary>One call the host serves: its stable kind number, its name, the records it takes and answers, its group and rate.</summary>
public abstract record ServiceOperation(ushort Kind, string Name, OperationGroup Group, RateClass Rate)
{
    public abstract Type RequestType { get; }

    public abstract Type ResultType { get; }
}
