using Quillon.Game.App.Startup;

namespace Darevev;

/// <summary>Questions about the process arguments the game was started with.</summary>
public static class ApplicationUtility
{
    /// <summary>The argument that follows the first occurrence of <paramref name="name"/>; none when absent or last.</summary>
    public static string? GetCommandLineArgument(string name)
    {
        var arguments = GameHost.Arguments;
        for (int i = 0; i < arguments.Count; i++)
        {
            if (arguments[i] == name)
            {
                return i + 1 < arguments.Count ? arguments[i + 1] : null;
            }
        }

        return null;
    }

    public static bool HasCommandLineArgument(string name) => GameHost.Arguments.Contains(name);
}
