namespace Quillon.Game.Backend;

/// <summary>Club scores and nicknames on the social service; the basketball edition has no clubs.</summary>
public static class Clan
{
    public static void ReportScoresToClub()
    {
    }

    public static void UpdateNickname(string name)
    {
    }

    /// <summary>Signs in to the clubs service with the backend's entity token; the clubs service is not wired yet.</summary>
    public static void SignIn(string? entityToken)
    {
    }
}
