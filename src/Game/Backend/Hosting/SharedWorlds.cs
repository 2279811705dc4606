using Quillon.Services.Backend.InProcess;
using Quillon.Services.Clubs.InProcess;
using Quillon.Services.World;

namespace Quillon.Game.Backend.Hosting;

/// <summary>The server sides several installations can share in one process: the backend, the rooms and chat, the clubs.</summary>
public sealed record SharedWorlds(BackendWorld Backend, ServiceWorld Online, ClubsWorld Clubs);
