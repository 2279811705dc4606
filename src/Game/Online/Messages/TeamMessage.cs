namespace Darevev;

/// <summary>The party's messages (ids 4 to 10): reminders, invitations, rematch answers, leaving, kicks and the team chat.</summary>
public static partial class TeamMessage
{
}
