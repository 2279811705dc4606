namespace Quillon.Services.Network;

/// <summary>A call with its request and result records.</summary>
public sealed record ServiceOperation<TRequest, TResult>(ushort Kind, string Name, OperationGroup Group, RateClass Rate = RateClass.None)
    : ServiceOperation(Kind, Name, Group, Rate)
{
    public override Type RequestType => typeof(TRequest);

    public override Type ResultType => typeof(TResult);
}
