namespace Quillon.Services.World.Realtime;

/// <summary>
/// Server-side code that runs with every room naming it in its plug-in list (the lock-step relay). It knows no
/// game: the world tells it who is in the room, under the user id and actor number the world stamped.
/// </summary>
public interface IRoomPlugin
{
    string Name { get; }

    IRoomPluginInstance Start(RoomPluginContext room);
}
