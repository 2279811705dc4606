namespace Quillon.Services.Calls;

/// <summary>The server side's answer to one request: a value or an error, never both.</summary>
public readonly struct ServiceOutcome<T>
{
    private ServiceOutcome(T? value, ServiceError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }

    public ServiceError? Error { get; }

    public bool IsSuccess => Error is null;

    public static ServiceOutcome<T> Success(T value) => new(value, null);

    public static ServiceOutcome<T> Failure(ServiceError error) => new(default, error);

    public static implicit operator ServiceOutcome<T>(ServiceError error) => Failure(error);
}
