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
}
