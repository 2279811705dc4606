using Quillon.Services.Calls;
using Quillon.Services.World;

namespace Quillon.Services.Realtime.InProcess;

/// <summary>One game's realtime client of an in-process <see cref="ServiceWorld"/>; its pump settles the world's time-outs first.</summary>
public sealed class LocalRealtimeClient(ServiceWorld world, CallbackQueue? queue = null, ILogSink? log = null)
    : RealtimeClient((world ?? throw new ArgumentNullException(nameof(world))).Realtime, queue, log)
{
    protected override void Settle() => world.Upkeep();
}
