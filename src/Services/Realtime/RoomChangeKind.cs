namespace Quillon.Services.Realtime;

/// <summary>What changed in a room a client is in.</summary>
public enum RoomChangeKind
{
    PropertiesChanged = 0,
    MemberJoined = 1,
    MemberInactive = 2,
    MemberLeft = 3,
    MasterChanged = 4,
    OptionsChanged = 5,
    ActorPropertiesChanged = 6,
}
