namespace Quillon.Game.App.UI.Components;

/// <summary>An authored switch and the tournament it is about; no behaviour of its own.</summary>
public class NotificationManager
{
    public bool switched;
    public object? tournament;
}
