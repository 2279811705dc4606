using System.Text;

namespace Quillon.Game.Tests.Support;

/// <summary>The smallest bytes that read as a stored replay record: two players, two ticks of one-byte inputs.</summary>
public static class ReplayBytes
{
    public static byte[] Minimal() => Encoding.UTF8.GetBytes(
        """{"Version":2,"Session":{"UpdateFPS":60,"PlayerCount":2,"RollbackWindow":8,"ChecksumInterval":60},"RuntimeConfig":"AQID","Length":2,"InputSize":1,"Inputs":"AQIDBA==","Flags":"AAAAAA==","Messages":[],"Checksums":[{"Tick":2,"Value":7}]}""");
}
