/*
 * Numbers the groups of log lines; Logger uses the values as table indexes, so they must stay
 * within 0 to 127.
 */
namespace Darevev;

public enum ELogGroup
{
    None = 0,
    Core = 1,
    General = 2,
    Editor = 3,
    Debug = 4,
    Framework = 5,
    FrameworkCore = 6,
    Database = 7,
    Entities = 20,
    Events = 21,
    Replay = 22,
    Analyzer = 23,
    Gameplay = 40,
    Camera = 41,
    Input = 42,
    GUI = 43,
    Audio = 44,
    Realtime = 60,
    Chat = 61,
    Team = 62,
    Lobby = 63,
    Streaming = 64,
    Matchmaking = 65,
    Simulation = 80,
}
