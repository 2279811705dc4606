/*
 * Drives a match through its states: waiting for players, preparation, warmup, play, score pause,
 * optional replay, then warmup again or the finish. Update advances the current state by one tick,
 * and the timed states share the single Delay countdown, so whoever changes State must also set
 * Delay for the state it enters. The rules of play come from the IGameplay object that Mode looks
 * up, which works on this same record. Initialize must run first, since the later steps read the
 * settings references it stores. The lookups at the end serve both this code and the mode when
 * seats are matched to team slots.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Events;

// The match record's rules extend the schema type, so they share its namespace.
namespace Quillon.Simulation.Schema;

public partial struct GameplayFields
{
    public const string InvalidTeamSizeMessage = "Invalid team size, range is <1,{0}>. Please fix your gameplay settings.";

    public void Initialize(Frame f, GameplaySettings? settings)
    {
        RuntimeConfig config = f.GetRuntimeConfig();
        GameSettings = config.GameSettings;
        Settings = settings == null ? default : new AssetRefGameplaySettings(settings.Ref);
        // Needs GameSettings from above, because Time finds its asset through that reference.
        Delay = FP.FromInt(Time(f).MaxWaitForPlayers);
        State = EGameplayState.WaitingForPlayers;
        Teams[0].ID = 0;
        Teams[1].ID = 1;
    }

    public void Update(Frame f)
    {
        FP dt = f.DeltaTime();
        // Finished has no case, so a finished match stays as it is however often this is called.
        switch (State)
        {
            case EGameplayState.WaitingForPlayers:
                {
                    Delay -= dt;
                    bool expired = Delay <= FP.Zero;
                    // Comes before the mode's Initialize, so new bots are given team slots along
                    // with everybody else.
                    CheckPlayers(f, expired);
                    // The match starts early once the ready count equals the configured number of
                    // players; when the wait expires it starts regardless.
                    if (expired || f.GetGhostsReadyCount() == PlayersOf(f))
                    {
                        Mode(f).Initialize(f, ref this);
                        Delay = FP.FromInt(Time(f).Preparation);
                        State = EGameplayState.Preparation;
                        f.Events.GameplayReady();
                    }

                    break;
                }

            case EGameplayState.Preparation:
                Delay -= dt;
                if (Delay <= FP.Zero)
                {
                    // The ball and the figures must exist before Prepare, which passes over
                    // missing ones and would leave them without a kick-off position.
                    BallFields.Spawn(f);
                    SpawnFigures(f);
                    f.Events.GameplayStarted();
                    Prepare(f);
                    // Only the first kick-off gets this extra time; later ones pass 0.
                    Warmup(f, Time(f).AfterPrepration);
                }

                break;

            case EGameplayState.Warmup:
                // The round clock includes the warmup, and so does the upper limit on the replay's
                // length.
                RoundTime += dt;
                Delay -= dt;
                if (Delay <= FP.Zero)
                {
                    State = EGameplayState.Game;
                    f.Events.GameplayResumed();
                }

                break;

            case EGameplayState.Game:
                {
                    RoundTime += dt;
                    IGameplay mode = Mode(f);
                    // Update runs before IsActive, so a clock that runs out in this tick also ends
                    // the match in this tick.
                    mode.Update(f, ref this);
                    if (!mode.IsActive(ref this))
                    {
                        FinishTheGame(f);
                    }

                    break;
                }

            case EGameplayState.Score:
                Delay -= dt;
                if (Delay <= FP.Zero)
                {
                    GameSettings game = GameSettingsOf(f);
                    if (game.Replay.IsEnabled)
                    {
                        FP replay = FP.FromInt(game.Time.Replay);
                        // A replay is never longer than the round it shows: with a setting of 10 s
                        // and a round of 6 s it lasts 6 s.
                        Delay = replay < RoundTime ? replay : RoundTime;
                        State = EGameplayState.Replay;
                        f.Events.Replay();
                    }
                    else
                    {
                        Prepare(f);
                        Warmup(f, 0);
                    }
                }

                break;

            case EGameplayState.Replay:
                Delay -= dt;
                if (Delay <= FP.Zero || ShouldSkipReplay(f))
                {
                    // A goal that set GameOver ends the match only here, after its replay has been
                    // shown or skipped.
                    if (GameOver)
                    {
                        FinishTheGame(f);
                    }
                    else
                    {
                        Prepare(f);
                        Warmup(f, 0);
                    }
                }

                break;
        }
    }

    /// <summary>Points were scored; only a match in play takes them.</summary>
    public void Score(Frame f, EntityRef ball, int goalID)
    {
        if (State != EGameplayState.Game)
        {
            return;
        }

        // Drops requests left from an earlier replay, which would otherwise skip the coming one at
        // once.
        ResetSkipReplay(f);
        Delay = FP.FromInt(Time(f).Score);
        // The state leaves Game before OnGoal runs, so a further Score call before play resumes is
        // ignored.
        State = EGameplayState.Score;
        f.Events.GameplayPaused();
        Mode(f).OnGoal(f, ref this, ball, goalID);
    }

    /// <summary>A player asked to end the match: the mode winds its clock down.</summary>
    public void Finish(Frame f)
    {
        // Outside play the request is dropped, not kept for later.
        if (State == EGameplayState.Game)
        {
            Mode(f).Finish(ref this);
        }
    }

    /// <summary>
    /// The state changes first, so the signal receivers already see a finished match; the event
    /// follows after all of them.
    /// </summary>
    public void FinishTheGame(Frame f)
    {
        State = EGameplayState.Finished;
        foreach (ISignalGameplayFinished system in f.Signals.Of<ISignalGameplayFinished>())
        {
            system.GameplayFinished(f);
        }

        f.Events.GameplayFinished();
    }

    /// <summary>False as soon as one human seat has neither automatic skipping nor a skip request; seats without a player never hold the replay.</summary>
    public readonly bool ShouldSkipReplay(Frame f)
    {
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            ref GhostFields seat = ref f.Get<GhostFields>(f.EntityOf<GhostFields>(i));
            if (seat.Player.IsValid && !seat.IsAI && !seat.AutoSkipReplay && !seat.SkipReplay)
            {
                return false;
            }
        }

        // Also reached when there is no human seat, so such a replay ends on its first tick.
        return true;
    }

    /// <summary>
    /// Clears only the one-time request; AutoSkipReplay is a separate setting and stays.
    /// </summary>
    public readonly void ResetSkipReplay(Frame f)
    {
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            f.Get<GhostFields>(f.EntityOf<GhostFields>(i)).SkipReplay = false;
        }
    }

    /// <summary>
    /// A missing pitch or missing pitch settings count as no tutorial, and are logged.
    /// </summary>
    public readonly bool IsTutorial(Frame f)
    {
        FieldSettings? settings = f.HasSingleton<Field>() ? f.FindAsset(f.GetField().Settings) : null;
        if (settings == null)
        {
            LockstepLog.Framework.Info("Gameplay: Unable to check if tutorial: the match has no pitch settings");
            return false;
        }

        return settings.IsTutorial;
    }

    /// <summary>
    /// Turns every empty seat into a bot once the wait has run out. Two draws per bot in every match
    /// (config, then name), also where the config draw is not used, so the generator stays in step.
    /// The team size and the bot records were checked when the match was created.
    /// </summary>
    public readonly void CheckPlayers(Frame f, bool expired)
    {
        RuntimeConfig config = f.GetRuntimeConfig();
        // With bots disabled, empty seats stay empty even after the wait has expired.
        if (!expired || config.DisableBots)
        {
            return;
        }

        bool tutorial = IsTutorial(f);
        int configs = config.AIConfigs?.Count ?? 0;
        int k = 0;
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            ref GhostFields seat = ref f.Get<GhostFields>(f.EntityOf<GhostFields>(i));
            if (seat.RuntimePlayerType != ERuntimePlayer.None)
            {
                continue;
            }

            int r = f.RNG().Next(0, configs);
            // A tutorial hands out the bot records in order, 0, 1, 2 and so on, where other
            // matches use the random index.
            seat.SetPlayerConfig(f, ERuntimePlayer.AI, tutorial ? k : r);
            if (tutorial)
            {
                k++;
            }

            // The drawn range fits in a byte, so the cast loses nothing.
            seat.AINameIndex = (byte)f.RNG().Next(0, 190);
        }
    }

    public readonly void SpawnFigures(Frame f)
    {
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            GhostFields.SpawnFigure(f, f.EntityOf<GhostFields>(i));
        }
    }

    /// <summary>
    /// Each kick-off passes through here, the first as well as those after a goal. It places things
    /// but does not change the state; Warmup does that.
    /// </summary>
    public readonly void Prepare(Frame f)
    {
        if (f.HasSingleton<BallFields>())
        {
            f.GetBallFields().Prepare(f);
        }

        PrepareTeams(f);
    }

    /// <summary>Every kick-off turns each team's spawn points by one common random offset and rewrites the figures' team numbers.</summary>
    public readonly void PrepareTeams(Frame f)
    {
        for (int t = 0; t < Constants.TEAMS; t++)
        {
            FieldSettings.SpawnPoint[] points = Field.GetSpawnPoints(f, t);
            // Drawn before the tutorial check, so each team uses one draw per kick-off even where
            // the offset is then replaced.
            int offset = f.RNG().Next(0, points.Length);
            if (Field.GetSettings(f).IsTutorial)
            {
                LockstepLog.Framework.Info("GamePlay.PrepareTeams() IN TUTORIAL!!!!!!!");
                offset = 1;
            }

            for (int s = 0; s < Constants.MAX_TEAM_SIZE; s++)
            {
                EntityRef seat = Teams[t].Players[s].Ghost;
                if (!f.Exists(seat))
                {
                    continue;
                }

                EntityRef figure = f.Get<GhostFields>(seat).Figure;
                if (!f.Exists(figure) || !f.Has<FigureFields>(figure))
                {
                    continue;
                }

                // With 4 points and offset 3, slots 0 to 3 get points 3, 0, 1, 2. The list must
                // not be empty, and with fewer points than slots figures can share one: with 2
                // points, slots 0 and 2 do.
                FieldSettings.SpawnPoint point = points[(s + offset) % points.Length];
                FigureFields.Prepare(f, figure, point.Position, point.Rotation);
                // OnGoal compares this number with the conceding team to tell own goals from
                // goals.
                f.Get<FigureFields>(figure).TeamID = t;
            }
        }
    }

    /// <summary>
    /// Restarts the round clock, so RoundTime measures from this kick-off. A warmup setting of 3
    /// and 2 extra give 5 s.
    /// </summary>
    public void Warmup(Frame f, int extraTime)
    {
        RoundTime = FP.Zero;
        Delay = FP.FromInt(Time(f).Warmup + extraTime);
        State = EGameplayState.Warmup;
        f.Events.GameplayWarmup();
    }

    // ---- Lookups over teams and slots: a team and a slot are answered as indices, −1 for none ----

    /// <summary>The first free slot of the preferred team, else of the other team; −1 when both are full.</summary>
    public readonly int FindFreePlayer(int teamPlayers, int preferredTeam, out int team)
    {
        team = preferredTeam;
        int slot = Teams[preferredTeam].FindFreePlayer(teamPlayers);
        if (slot >= 0)
        {
            return slot;
        }

        team = preferredTeam == 0 ? 1 : 0;
        slot = Teams[team].FindFreePlayer(teamPlayers);
        if (slot < 0)
        {
            // Keeps the pair consistent: a slot of −1 always comes with team −1, so neither may be
            // used as an index before a check.
            team = -1;
        }

        return slot;
    }

    public readonly int FindTeamByPlayerGhost(EntityRef ghost)
    {
        for (int t = 0; t < Constants.TEAMS; t++)
        {
            if (Teams[t].FindPlayer(ghost) >= 0)
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>
    /// Gives −1 for both slot and team when the seat is in neither team.
    /// </summary>
    public readonly int FindPlayer(EntityRef ghost, out int team)
    {
        team = FindTeamByPlayerGhost(ghost);
        return team < 0 ? -1 : Teams[team].FindPlayer(ghost);
    }

    public static string? FindPlayerPredefinedLeaderId(Frame f, PlayerRef player)
    {
        List<UserConfig>? table = f.GetRuntimeConfig().UserConfigs;
        if (table == null)
        {
            return null;
        }

        string? userId = f.GetPlayerData(player)?.UserID;
        // An empty id must not reach the search, where it would match a table row whose id is
        // empty too.
        if (string.IsNullOrEmpty(userId))
        {
            return null;
        }

        foreach (UserConfig row in table)
        {
            if (string.Equals(row.UserID, userId, StringComparison.Ordinal))
            {
                return row.LeaderID;
            }
        }

        return null;
    }

    /// <summary>The team a late member of the party should join: where his party already plays, else the first team without a human.</summary>
    public readonly int FindTeamByLeaderId(Frame f, string leaderId)
    {
        int firstWithoutHuman = -1;
        for (int t = 0; t < Constants.TEAMS; t++)
        {
            bool hasHuman = false;
            for (int s = 0; s < Constants.MAX_TEAM_SIZE; s++)
            {
                EntityRef seat = Teams[t].Players[s].Ghost;
                if (!f.Exists(seat))
                {
                    continue;
                }

                ref GhostFields ghost = ref f.Get<GhostFields>(seat);
                // Bots do not make a team count as taken by humans.
                if (ghost.RuntimePlayerType != ERuntimePlayer.Player)
                {
                    continue;
                }

                hasHuman = true;
                if (string.Equals(FindPlayerPredefinedLeaderId(f, ghost.Player), leaderId, StringComparison.Ordinal))
                {
                    // A party match wins over an earlier team without humans: if team 0 has only
                    // bots and the party plays in team 1, the answer is 1.
                    return t;
                }
            }

            if (!hasHuman && firstWithoutHuman < 0)
            {
                firstWithoutHuman = t;
            }
        }

        // Still −1 when both teams have a human and neither has the party, so the caller must
        // check it.
        return firstWithoutHuman;
    }

    // ---- Settings of this match ----

    public readonly GameSettings GameSettingsOf(Frame f) =>
        f.FindAsset(GameSettings) ?? throw new InvalidOperationException($"GameplayFields: the GameSettings asset {GameSettings} was not found");

    /// <summary>
    /// Throws when the asset is missing, whereas DuelSettingsOf answers null, so callers of this
    /// one need no check.
    /// </summary>
    public readonly GameplaySettings SettingsOf(Frame f) =>
        f.FindAsset(Settings) ?? throw new InvalidOperationException($"GameplayFields: the GameplaySettings asset {Settings} was not found");

    /// <summary>The duel settings of the match; null when the match runs another mode.</summary>
    public readonly GameplaySettingsDuel? DuelSettingsOf(Frame f) => f.FindAsset(Settings) as GameplaySettingsDuel;

    /// <summary>
    /// Looked up from the settings on each call and not stored in the record; throws for a missing
    /// asset or an unknown mode value.
    /// </summary>
    public readonly IGameplay Mode(Frame f) => SettingsOf(f).Logic.GetImplementation();

    private readonly TimeSettings Time(Frame f) => GameSettingsOf(f).Time;

    private readonly int PlayersOf(Frame f) => SettingsOf(f).Players;
}
