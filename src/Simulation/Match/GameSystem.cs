/*
 * Sets up a match, advances it each tick and seats the players whose records arrive. OnInit and
 * CheckStart both go through ValidateStart, which throws InvalidOperationException on bad
 * parameters; OnInit then creates the field, the gameplay singleton and the empty seats. Update
 * advances those through the components' own methods, while OnCollision2D forwards the ball's
 * static hits. OnPlayerDataSet fills seats: directly while the match waits for players, through
 * JoinLate afterwards. Match state lives in the frame's components, so the methods here fetch it
 * anew by reference.
 */
using System.Globalization;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Signals;
using Quillon.Lockstep.Systems;
using Quillon.Simulation.Ball;
using Quillon.Simulation.Figures;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match;

/// <summary>
/// The game's one system: it creates the match and runs, last in every tick, the state machine,
/// every seat's input, every seat's figure and then the ball. It keeps nothing itself.
/// </summary>
public sealed class GameSystem : SystemBase, ISignalOnPlayerDataSet, ISignalOnCollision2D
{
    public override void OnInit(Frame f)
    {
        RuntimeConfig config = f.GetRuntimeConfig();
        // Validation comes before the first create, so a rejected start throws with no singleton
        // or seat made.
        ValidateStart(config, f.Assets, out FieldSettings field, out GameplaySettings gameplay);

        f.CreateSingleton(default(Field));
        f.GetField().Initialize(f, field);
        f.CreateSingleton(default(GameplayFields));
        f.GetGameplayFields().Initialize(f, gameplay);
        // Seats start without a player, which is how GetFreeGhost recognises them. Creation order
        // is also the order in which they are handed out and updated.
        for (int i = 0; i < gameplay.Players; i++)
        {
            EntityRef seat = f.Create();
            f.Add(seat, new GhostFields { Index = (byte)i, GameSettings = config.GameSettings });
        }
    }

    public override void Update(Frame f)
    {
        if (!f.HasSingleton<GameplayFields>())
        {
            return;
        }

        f.GetGameplayFields().Update(f);
        // The state is read after the state machine has run, so a switch to Finished in this tick
        // already stops seats and ball.
        EGameplayState state = f.GetGameplayFields().State;
        if (state == EGameplayState.None || state == EGameplayState.Finished)
        {
            return;
        }

        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            // The state is read again for each seat, whereas the ball below gets the value taken
            // before the loops.
            f.Get<GhostFields>(f.EntityOf<GhostFields>(i)).ProcessInput(f, f.GetGameplayFields().State);
        }

        // A second loop, so that every seat's input is processed before the first seat updates.
        for (int i = 0; i < count; i++)
        {
            f.Get<GhostFields>(f.EntityOf<GhostFields>(i)).Update(f);
        }

        // The ball singleton does not exist until it is spawned, and GetBallFields needs it.
        if (f.HasSingleton<BallFields>())
        {
            f.GetBallFields().Update(f, state);
        }

        f.GetField().Update(f);
    }

    public void OnCollision2D(Frame f, Collision2D collision)
    {
        EntityRef ball = f.GetBall();
        // GetBall answers None while there is no ball; the validity test keeps that None from
        // being compared with the collision's entity.
        if (collision.IsStatic && ball.IsValid && collision.Entity == ball)
        {
            f.GetBallFields().OnCollisionStaticBall(f, ball);
        }
    }

    /// <summary>A player's record arrived: before the team split he takes the first free seat, after it he replaces a bot.</summary>
    public void OnPlayerDataSet(Frame f, PlayerRef player)
    {
        // The record's UserID, IsAI and IsSpectator are the sender's own word, as is the actor number
        // of the message; the room relay stamps the actor and checks the ids before a message gets here.
        RuntimePlayer? record = f.GetPlayerData(player);
        if (record == null)
        {
            return;
        }

        string? leader = GameplayFields.FindPlayerPredefinedLeaderId(f, player);
        // Without a gameplay singleton the join does not count as late, which also keeps
        // GetGameplayFields from being called.
        bool late = f.HasSingleton<GameplayFields>() && f.GetGameplayFields().State != EGameplayState.WaitingForPlayers;
        if (record.IsSpectator)
        {
            if (late)
            {
                f.Events.GameplayLateJoin(player);
            }

            LockstepLog.Framework.Info("User joined as spectator, no ghost will be assigned.");
            return;
        }

        if (!late)
        {
            // A player who already holds a seat keeps it when his record arrives again; nothing is
            // reassigned.
            if (f.GetGhost(player).IsValid)
            {
                return;
            }

            LockstepLog.Framework.Info("User does not have ghost assigned, procced with assignment.");
            // Checked before a seat is looked up, so a refused player leaves the free seats
            // untouched.
            if (!HasKnownChampion(f, record))
            {
                return;
            }

            EntityRef seat = f.GetFreeGhost();
            if (!seat.IsValid)
            {
                LockstepLog.Framework.Error("User requested ghost assigment but there is no FREE ghost available.");
                return;
            }

            Assign(f, seat, player);
            return;
        }

        LockstepLog.Framework.Info(string.Format(CultureInfo.InvariantCulture, "User {0} with leader '{1}' joined the game after players were split into teams.", record.UserID, leader));
        JoinLate(f, player, record, leader);
        // Raised whatever JoinLate did: a player who already had a seat, or got none, is announced
        // as well.
        f.Events.GameplayLateJoin(player);
    }

    private static void JoinLate(Frame f, PlayerRef player, RuntimePlayer record, string? leader)
    {
        if (f.GetGhost(player).IsValid)
        {
            LockstepLog.Framework.Info("User already has ghost assigned and initialized.");
            return;
        }

        LockstepLog.Framework.Info("User does not have ghost assigned, procced with assignment.");
        if (!HasKnownChampion(f, record))
        {
            return;
        }

        // Taken by reference, so the slot written below changes the frame's own component.
        ref GameplayFields gameplay = ref f.GetGameplayFields();
        int teamPlayers = gameplay.SettingsOf(f).TeamPlayers;
        int team;
        EntityRef seat;
        // Without a leader the free seat comes first and decides the team. With a leader the team
        // comes first, and the seat is read from the slot found in it.
        if (string.IsNullOrEmpty(leader))
        {
            seat = f.GetFreeGhost();
            if (!seat.IsValid)
            {
                LockstepLog.Framework.Error("User requested ghost assigment but there is no FREE ghost available.");
                return;
            }

            team = gameplay.FindTeamByPlayerGhost(seat);
        }
        else
        {
            seat = EntityRef.None;
            team = gameplay.FindTeamByLeaderId(f, leader);
        }

        if (team < 0)
        {
            LockstepLog.Framework.Error("Failed to locate team context and assign user to ghost.");
            return;
        }

        LockstepLog.Framework.Info(string.Format(CultureInfo.InvariantCulture, "User will be set for team {0}.", gameplay.Teams[team].ID));
        // The search is given the configured team size, and a negative result means that no slot
        // is open.
        int slot = gameplay.Teams[team].FindUnassignedPlayer(teamPlayers);
        if (slot < 0)
        {
            LockstepLog.Framework.Error("Failed to locate player context and assign user to ghost.");
            return;
        }

        gameplay.Teams[team].Players[slot].Player = player;
        // Only the leader path arrives here without a seat. With team 1 and slot 2, for example,
        // the seat is Teams[1].Players[2].Ghost.
        if (!seat.IsValid)
        {
            seat = gameplay.Teams[team].Players[slot].Ghost;
        }

        // Assign runs first, so the seat has been given the player and his config by the time
        // ChangeFigure is called. The path before the split calls Assign alone.
        Assign(f, seat, player);
        GhostFields.ChangeFigure(f, player, seat);
    }

    private static void Assign(Frame f, EntityRef seat, PlayerRef player)
    {
        // The reference makes both calls work on the stored seat; a plain local would change only
        // a copy.
        ref GhostFields ghost = ref f.Get<GhostFields>(seat);
        ghost.Initialize(f, player);
        ghost.SetPlayerConfig(f, ERuntimePlayer.Player, player.Index);
    }

    // A record that names no champion of this match could not make a figure: the player watches.
    private static bool HasKnownChampion(Frame f, RuntimePlayer record)
    {
        // FindAsset also answers null for an invalid reference or a frame without assets, so those
        // cases are refused here too.
        if (f.FindAsset(record.FigureSettings) != null)
        {
            return true;
        }

        LockstepLog.Framework.Error($"User {record.UserID} named no known champion ({record.FigureSettings}), no ghost will be assigned.");
        return false;
    }

    /// <summary>The start check on its own, for start parameters read before any match is created (a replay file).</summary>
    public static void CheckStart(IRuntimeConfig config, AssetDatabase assets)
    {
        // The type pattern fails for null as well, in which case the message names the type as
        // "null".
        if (config is not RuntimeConfig parameters)
        {
            throw new InvalidOperationException($"GameSystem: the start parameters are a {config?.GetType().Name ?? "null"}, not the match's RuntimeConfig");
        }

        ValidateStart(parameters, assets, out _, out _);
    }

    /// <summary>Everything the tick relies on, checked once when the match is created, so a bad start fails here and clearly.</summary>
    private static void ValidateStart(RuntimeConfig config, AssetDatabase? assets, out FieldSettings field, out GameplaySettings gameplay)
    {
        // A null asset database makes this lookup null, so it is reported here as an unknown
        // GameSettings asset.
        if (assets?.Find<GameSettings>(config.GameSettings.Id) == null)
        {
            throw new InvalidOperationException($"GameSystem: the start parameters name no known GameSettings asset ({config.GameSettings})");
        }

        gameplay = assets?.Find<GameplaySettings>(config.GameplaySettings.Id)
            ?? throw new InvalidOperationException($"GameSystem: the start parameters name no known GameplaySettings asset ({config.GameplaySettings})");
        // Both ends are allowed: 1 and MAX_TEAM_SIZE pass, 0 and MAX_TEAM_SIZE + 1 throw.
        if (gameplay.TeamPlayers < 1 || gameplay.TeamPlayers > Constants.MAX_TEAM_SIZE)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, GameplayFields.InvalidTeamSizeMessage, Constants.MAX_TEAM_SIZE));
        }

        if (gameplay.Teams != Constants.TEAMS)
        {
            throw new InvalidOperationException($"GameSystem: a match has {Constants.TEAMS} teams, the gameplay settings {gameplay.Path} give {gameplay.Teams}");
        }

        PhysicsMap map = assets?.Find<PhysicsMap>(config.Map)
            ?? throw new InvalidOperationException($"GameSystem: the start parameters name no known map ({config.Map})");
        // This asset is optional: an unset reference passes, but one that is set must resolve.
        if (config.SimulationConfig.IsValid && assets?.Find<AssetObject>(config.SimulationConfig) == null)
        {
            throw new InvalidOperationException($"GameSystem: the start parameters name no known SimulationConfig asset ({config.SimulationConfig})");
        }

        field = assets?.Find<FieldSettings>(config.FieldSettings.Id)
            ?? throw new InvalidOperationException($"GameSystem: the start parameters name no known FieldSettings asset ({config.FieldSettings})");
        BallSettings ball = assets?.Find<BallSettings>(config.BallSettings.Id)
            ?? throw new InvalidOperationException($"GameSystem: the start parameters name no known BallSettings asset ({config.BallSettings})");
        BallPrototype ballPrototype = assets?.Find<BallPrototype>(config.BallPrototype)
            ?? throw new InvalidOperationException($"GameSystem: the start parameters name no known ball prototype ({config.BallPrototype})");
        // InvalidDataException is rethrown as the InvalidOperationException the other checks use,
        // with the first one kept as the inner exception.
        try
        {
            // Each asset was checked as it loaded; these check that the ones named belong together.
            MatchData.ValidateFieldSettings(field, field.Path, map);
            BallData.ValidateSettings(ball, ball.Path, ballPrototype);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidOperationException("GameSystem: " + e.Message, e);
        }

        // A missing list counts as zero bots, which passes only when DisableBots is set.
        int bots = config.AIConfigs?.Count ?? 0;
        if (!config.DisableBots && bots == 0)
        {
            throw new InvalidOperationException("GameSystem: the start parameters hold no AIConfigs while bots may fill empty seats; add a bot record or set DisableBots");
        }

        // Bot records are checked even when DisableBots is set, so a listed record must be valid
        // whether or not bots may play.
        for (int i = 0; i < bots; i++)
        {
            RuntimePlayer bot = config.AIConfigs![i] ?? throw new InvalidOperationException($"GameSystem: AIConfigs[{i}] is empty");
            if (assets?.Find<FigureSettings>(bot.FigureSettings.Id) == null)
            {
                throw new InvalidOperationException($"GameSystem: AIConfigs[{i}] names no known FigureSettings asset ({bot.FigureSettings})");
            }
        }
    }
}
