using Quillon.Lockstep.Collections;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Random;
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
        fixed (BitSet9* connections = &g.PlayerConnections)
            v.Longs("PlayerConnections", new Span<long>(connections, BitSet9.WordCount));
        v.Fixed("DeltaTime", ref g.DeltaTime);
        v.ULong("NavigationRegionMask", ref g.NavigationRegionMask);
        var state = g.RngSession.State;
        var increment = g.RngSession.Increment;
        v.ULong("RngSession.State", ref state);
        v.ULong("RngSession.Increment", ref increment);
        if (v.IsReading) g.RngSession = RNGSession.FromState(state, increment);
        v.Int("BotData.AgentUpdates", ref g.BotData.AgentUpdates);
        v.Int("MetaData.PlayerCount", ref g.MetaData.PlayerCount);
        v.Int("MetaData.UpdateFPS", ref g.MetaData.UpdateFPS);
        v.Int("MetaData.StartTick", ref g.MetaData.StartTick);
        fixed (BitSet1024* systems = &g.EnabledSystems)
            v.Longs("EnabledSystems", new Span<long>(systems, BitSet1024.WordCount));
        VisitPhysicsSettings(ref g.PhysicsSettings, ref v);
    }

    private static void VisitPhysicsSettings<TVisitor>(ref PhysicsSettings2D settings, ref TVisitor v) where TVisitor : struct, IFieldVisitor
    {
        var maxSpeed = settings.MaxSpeed;
        var subStepTravel = settings.SubStepTravel;
        var maxSubSteps = settings.MaxSubSteps;
        var contactSlop = settings.ContactSlop;
        v.Fixed("PhysicsSettings.MaxSpeed", ref maxSpeed);
        v.Fixed("PhysicsSettings.SubStepTravel", ref subStepTravel);
        v.Int("PhysicsSettings.MaxSubSteps", ref maxSubSteps);
        v.Fixed("PhysicsSettings.ContactSlop", ref contactSlop);
        if (v.IsReading) settings = new PhysicsSettings2D(maxSpeed, subStepTravel, maxSubSteps, contactSlop);
    }
}
