namespace Darevev;

/// <summary>The matchmaking service; made with the other online services once online play exists.</summary>
public class Matchmaking
{
}
