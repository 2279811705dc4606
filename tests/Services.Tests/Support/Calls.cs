/*
 * Makes a callback-style service call and returns its answer as a plain value. Run starts the
 * call, pumps the service once and hands back the result or the error; Expect and ExpectError
 * build on it and throw when the other kind of answer came.
 */
using Quillon.Services.Calls;
using Xunit.Sdk;

namespace Quillon.Services.Tests.Support;

/// <summary>Runs one call and the pump that answers it, checking the answer waited for the pump.</summary>
public static class Calls
{
    public static (T? Result, ServiceError? Error) Run<T>(IPumpedService service, Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        T? result = null;
        ServiceError? error = null;
        // Both callbacks raise the same counter, so a call that answers twice, or with both a
        // result and an error, fails just like one that never answers.
        var answers = 0;
        call(value => { result = value; answers++; }, value => { error = value; answers++; });
        Assert.Equal(0, answers);
        service.Pump();
        Assert.Equal(1, answers);
        return (result, error);
    }

    public static T Expect<T>(IPumpedService service, Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        var (result, error) = Run(service, call);
        return error is null ? result! : throw new XunitException("Expected a result, got " + error);
    }

    public static ServiceError ExpectError<T>(IPumpedService service, Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        var (result, error) = Run(service, call);
        return error ?? throw new XunitException("Expected an error, got " + result);
    }
}
