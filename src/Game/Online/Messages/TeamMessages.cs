/*
 * Hands out the instances through ChatMessage.Get on each access. Nothing is filled in or
 * addressed here, whereas the static Get methods of the message types set the fields and call
 * SetData on that shared instance.
 */
namespace Darevev;

/// <summary>The shared instances of the party messages, for their senders.</summary>
public static class TeamMessages
{
    public static TeamMessage.Join Join => ChatMessage.Get<TeamMessage.Join>();

    public static TeamMessage.Invite Invite => ChatMessage.Get<TeamMessage.Invite>();

    public static TeamMessage.PlayAgain PlayAgain => ChatMessage.Get<TeamMessage.PlayAgain>();

    public static TeamMessage.Decline Decline => ChatMessage.Get<TeamMessage.Decline>();

    public static TeamMessage.Leave Leave => ChatMessage.Get<TeamMessage.Leave>();

    public static TeamMessage.Kick Kick => ChatMessage.Get<TeamMessage.Kick>();

    public static TeamMessage.Chat Chat => ChatMessage.Get<TeamMessage.Chat>();
}
