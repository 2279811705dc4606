namespace Zozaz;

/// <summary>The figure view; here only the trophy counts cached for the difficult-opponent bonus.</summary>
public class Player
{
    public static int localPlayerTrophies;
    public static int teammate1Trophies;
    public static int teammate2Trophies;
    public static int opponent1Trophies;
    public static int opponent2Trophies;
    public static int opponent3Trophies;

    public static void ResetTrophyCountCache()
    {
        localPlayerTrophies = 0;
        teammate1Trophies = 0;
        teammate2Trophies = 0;
        opponent1Trophies = 0;
        opponent2Trophies = 0;
        opponent3Trophies = 0;
    }
}
