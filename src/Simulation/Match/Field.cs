using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;

// The pitch's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

public partial struct Field
{
    public void Initialize(Frame f, FieldSettings settings)
    {
        Settings = new AssetRefFieldSettings(settings.Ref);
    }

    public readonly void Update(Frame f)
    {
    }

    public static FieldSettings GetSettings(Frame f)
    {
        AssetRefFieldSettings reference = f.GetField().Settings;
        return f.FindAsset(reference) ?? throw new InvalidOperationException($"Field: the FieldSettings asset {reference} was not found");
    }

    public static FieldSettings.SpawnPoint[] GetSpawnPoints(Frame f, int teamID) => GetSettings(f).Teams[teamID].SpawnPoints;

    public static FieldSettings.SpawnPoint GetBallSpawnPoint(Frame f) => GetSettings(f).Ball;

    /// <summary>The team whose goal list holds the goal collider with this static index (goal ids are the index plus 1).</summary>
    public static int GetTeamID(Frame f, int goalID)
    {
        FieldSettings.Team[] teams = GetSettings(f).Teams;
        for (int i = 0; i < teams.Length; i++)
        {
            foreach (FieldSettings.Goal goal in teams[i].Goals)
            {
                if (goal.ID == goalID + 1)
                {
                    return i;
                }
            }
        }

        throw new ArgumentException("Missing Goal ID " + (goalID + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Where the team attacks: the aim point of the first other team's first goal.</summary>
    public static FPVector2 GetScorePosition(Frame f, int teamID)
    {
        FieldSettings.Team[] teams = GetSettings(f).Teams;
        for (int i = 0; i < teams.Length; i++)
        {
            if (i != teamID)
            {
                return AimPoint(teams[i]);
            }
        }

        return FPVector2.Zero;
    }

    /// <summary>Where the team defends: the aim point of its own first goal.</summary>
    public static FPVector2 GetOwnScorePosition(Frame f, int teamID)
    {
        FieldSettings.Team[] teams = GetSettings(f).Teams;
        return teamID >= 0 && teamID < teams.Length ? AimPoint(teams[teamID]) : FPVector2.Zero;
    }

    public static FPVector2 AimPoint(FieldSettings.Team team)
    {
        FPVector2 a = team.Goals[0].AimCorners[0];
        FPVector2 b = team.Goals[0].AimCorners[1];
        return new FPVector2((a.X + b.X) / 2, (a.Y + b.Y) / 2);
    }
}
