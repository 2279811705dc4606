using Quillon.Engine.Objects;

namespace Quillon.Game.Backend;

/// <summary>The friends screen's component; whether it opens on the club rather than the friends list.</summary>
public class FriendDisplay : Component
{
    public static bool ShowClub;
}
