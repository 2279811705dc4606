using System.Text;

namespace Darevev;

/// <summary>Text builders for composing log lines, reused so that writing a line allocates only the line.</summary>
internal static class LineBuilderPool
{
    private static readonly Stack<StringBuilder> Idle = new();

    public static StringBuilder Get()
    {
        lock (Idle)
        {
            if (Idle.Count > 0)
            {
                return Idle.Pop();
            }
        }

        return new StringBuilder(256);
    }

    public static void Return(StringBuilder builder)
    {
        builder.Clear();
        lock (Idle)
        {
            Idle.Push(builder);
        }
    }
}
