using Quillon.Services.Calls;
using Quillon.Services.World;

namespace Quillon.Services.Chat.InProcess;

/// <summary>One game's chat client of an in-process <see cref="ServiceWorld"/>; its pump settles the world's time-outs first.</summary>
public sealed class LocalChatClient(ServiceWorld world, CallbackQueue? queue = null, ILogSink? log = null)
    : ChatClient((world ?? throw new ArgumentNullException(nameof(world))).Chat, queue, log)
{
    protected override void Settle() => world.Upkeep();
}
