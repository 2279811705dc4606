namespace Quillon.Services.Tests.Support;

/// <summary>Waits for a worker-thread completion; a generous bound only so a broken build cannot hang the run.</summary>
public static class Waiting
{
    public static T For<T>(Task<T> task)
    {
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the worker-thread completion never came");
        return task.Result;
    }
}
