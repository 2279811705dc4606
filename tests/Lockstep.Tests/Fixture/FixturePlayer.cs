/*
 * Writes and reads the player record that the fixture simulation registers as its player data
 * parser.
 */
using System.Text;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>The fixture's player record: a name in UTF-8, then the 4 actor bytes.</summary>
public sealed class FixturePlayer
{
    public FixturePlayer(string name) => Name = name;

    public string Name { get; }

    public static byte[] Message(string name, int actor)
    {
        var bytes = Encoding.UTF8.GetBytes(name);
        var m = new byte[bytes.Length + 4];
        bytes.CopyTo(m, 0);
        BitConverter.TryWriteBytes(m.AsSpan(bytes.Length), actor);
        return m;
    }

    public static FixturePlayer Parse(byte[] message)
    {
        // The last four bytes are the actor and are dropped. A message of exactly four bytes
        // yields an empty name, which is refused below, as is any name with an exclamation mark.
        var name = Encoding.UTF8.GetString(message, 0, message.Length - 4);
        if (name.Length == 0 || name.Contains('!')) throw new FormatException("FixturePlayer.Parse: unreadable record");
        return new FixturePlayer(name);
    }
}
