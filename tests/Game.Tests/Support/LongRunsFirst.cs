using System.Reflection;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Quillon.Game.Tests.Support.LongRunsFirst", "Game.Tests")]

namespace Quillon.Game.Tests.Support;

/// <summary>
/// Marks a test class whose run takes the better part of a minute or more (a whole online match, a row of program
/// screenshots), so the runner starts it first.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RunsLongAttribute : Attribute;

/// <summary>
/// Starts the long test classes before the rest, the others in the runner's own order. Started last, one long class
/// would run alone at the end while every other thread sat idle, and the suite would wait for it.
/// </summary>
public sealed class LongRunsFirst : ITestCollectionOrderer
{
    private const string DefaultCollectionPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = testCollections.ToList();
        return all.Where(RunsLong).Concat(all.Where(collection => !RunsLong(collection)));
    }

    private static bool RunsLong(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(DefaultCollectionPrefix, StringComparison.Ordinal))
        {
            return false;
        }

        var type = typeof(LongRunsFirst).Assembly.GetType(collection.DisplayName[DefaultCollectionPrefix.Length..]);
        return type?.GetCustomAttribute<RunsLongAttribute>() is not null;
    }
}
