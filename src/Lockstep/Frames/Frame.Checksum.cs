using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Frames;

public sealed unsafe partial class Frame
{
    private ChecksumStream? _checksumStream;

    /// <summary>
    /// The checksum participants compare: the stream seeded with the frame number, fed the globals
    /// (input slots, the game's globals, the framework's) and then every live entity in slot order
    /// with its components in registration order, each through its field visit.
    /// </summary>
    public ulong CalculateChecksum()
    {
        var stream = _checksumStream ??= new ChecksumStream();
        stream.Reset((ulong)(long)Number);
        var v = new ChecksumVisitor(stream);
        VisitGlobals(ref v);
        var high = EntityHighWater;
        var types = _layout.Components;
        for (var index = 0; index < high; index++)
        {
            var slot = Slot(index);
            if (slot[1] != AliveMarker) continue;
            stream.Write(index);
            stream.Write(slot[0]);
            for (var t = 0; t < types.Count; t++)
            {
                var type = types[t];
                var d = Sparse(type)[index];
                if (d != 0)
                    type.Record.Accept(DataAt(type, d - 1), ref v);
            }
        }

        return stream.Checksum;
    }

    /// <summary>Runs a visitor over the globals in their serialisation order.</summary>
    public void VisitGlobals<TVisitor>(ref TVisitor v) where TVisitor : struct, IFieldVisitor
    {
        var input = _layout.InputType;
        if (input != null)
        {
            for (var p = 0; p < _layout.InputSlots; p++)
                input.Accept(InputSlot(p), ref v);
        }

        _layout.GlobalsType?.Accept(_p + _layout.GameGlobalsOffset, ref v);
        ref var g = ref FrameworkGlobals;
        v.Asset("Map", ref g.Map);
        v.ULong("PlayerConnections", ref g.PlayerConnections);
        v.Fixed("DeltaTime", ref g.DeltaTime);
        v.ULong("NavigationRegionMask", ref g.NavigationRegionMask);
        fixed (ulong* bits = g.EnabledSystems)
            v.Longs("EnabledSystems", new Span<long>(bits, 16));
    }
}
