using System.Reflection;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// A service client that passes every call on to the real one and keeps the name and first argument of each, so a
/// test can tell which requests the game sent without a second implementation of the service.
/// </summary>
public class CountingProxy<T> : DispatchProxy where T : class
{
    private T _inner = null!;

    public List<(string Method, object? Request)> Calls { get; } = new();

    public static (T Client, CountingProxy<T> Counter) Wrap(T inner)
    {
        var client = Create<T, CountingProxy<T>>();
        var counter = (CountingProxy<T>)(object)client;
        counter._inner = inner;
        return (client, counter);
    }

    /// <summary>The requests of the calls with that name, in order.</summary>
    public List<TRequest> Requests<TRequest>(string method) => Calls.Where(c => c.Method == method).Select(c => c.Request).OfType<TRequest>().ToList();

    public int Count(string method) => Calls.Count(c => c.Method == method);

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        if (!targetMethod.IsSpecialName)
        {
            Calls.Add((targetMethod.Name, args is { Length: > 0 } ? args[0] : null));
        }

        try
        {
            return targetMethod.Invoke(_inner, args);
        }
        catch (TargetInvocationException error) when (error.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error.InnerException).Throw();
            throw;
        }
    }
}
