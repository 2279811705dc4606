using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Random;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match;

/// <summary>The game's lookups on the frame. Seats are visited in storage order, which is their creation order.</summary>
public static class FrameExtensions
{
    public static RuntimeConfig GetRuntimeConfig(this Frame f) =>
        f.RuntimeConfig as RuntimeConfig
        ?? throw new InvalidOperationException("Frame.GetRuntimeConfig: the frame carries no RuntimeConfig of the game");

    public static FP DeltaTime(this Frame f) => f.FrameworkGlobals.DeltaTime;

    /// <summary>The match's seeded random generator, the only source of randomness of the rules.</summary>
    public static ref RNGSession RNG(this Frame f) => ref f.FrameworkGlobals.RngSession;

    public static EntityRef GetGameplay(this Frame f) =>
        f.HasSingleton<GameplayFields>() ? f.GetSingletonEntity<GameplayFields>() : EntityRef.None;

    public static ref GameplayFields GetGameplayFields(this Frame f) => ref f.GetSingleton<GameplayFields>();

    public static EntityRef GetBall(this Frame f) =>
        f.HasSingleton<BallFields>() ? f.GetSingletonEntity<BallFields>() : EntityRef.None;

    public static ref BallFields GetBallFields(this Frame f) => ref f.GetSingleton<BallFields>();

    public static ref Field GetField(this Frame f) => ref f.GetSingleton<Field>();

    /// <summary>The first seat whose player is the given one; none when he has no seat.</summary>
    public static EntityRef GetGhost(this Frame f, PlayerRef player)
    {
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef seat = f.EntityOf<GhostFields>(i);
            if (f.Get<GhostFields>(seat).Player == player)
            {
                return seat;
            }
        }

        return EntityRef.None;
    }

    /// <summary>The first seat without a player: an empty seat or, after the bot fill, a bot's.</summary>
    public static EntityRef GetFreeGhost(this Frame f)
    {
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            EntityRef seat = f.EntityOf<GhostFields>(i);
            if (!f.Get<GhostFields>(seat).Player.IsValid)
            {
                return seat;
            }
        }

        return EntityRef.None;
    }

    public static int GetGhostsReadyCount(this Frame f)
    {
        int ready = 0;
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            if (f.Get<GhostFields>(f.EntityOf<GhostFields>(i)).RuntimePlayerType != ERuntimePlayer.None)
            {
                ready++;
            }
        }

        return ready;
    }

    public static RuntimePlayer? GetPlayerData(this Frame f, PlayerRef player) =>
        player.IsValid ? f.PlayerData.GetRecord<RuntimePlayer>(player.Index) : null;

    /// <summary>The record behind a seat, or behind a figure through its owner seat; null for any other entity.</summary>
    public static RuntimePlayer? GetPlayerOrAIConfig(this Frame f, EntityRef entity)
    {
        if (!f.Exists(entity))
        {
            return null;
        }

        if (f.Has<GhostFields>(entity))
        {
            return f.Get<GhostFields>(entity).GetPlayerConfig(f);
        }

        if (f.Has<FigureFields>(entity))
        {
            EntityRef owner = f.Get<FigureFields>(entity).Owner;
            if (f.Exists(owner) && f.Has<GhostFields>(owner))
            {
                return f.Get<GhostFields>(owner).GetPlayerConfig(f);
            }
        }

        return null;
    }

    /// <summary>Writable access to a player's input slot; an index outside 0..8 fails naming "player".</summary>
    public static ref Input GetPlayerInput(this Frame f, int player) => ref f.GetPlayerInput<Input>(player);

    public static GameSettings? FindAsset(this Frame f, AssetRefGameSettings reference) => Find<GameSettings>(f, reference.Id);

    public static GameplaySettings? FindAsset(this Frame f, AssetRefGameplaySettings reference) => Find<GameplaySettings>(f, reference.Id);

    public static FieldSettings? FindAsset(this Frame f, AssetRefFieldSettings reference) => Find<FieldSettings>(f, reference.Id);

    public static BallSettings? FindAsset(this Frame f, AssetRefBallSettings reference) => Find<BallSettings>(f, reference.Id);

    public static FigureSettings? FindAsset(this Frame f, AssetRefFigureSettings reference) => Find<FigureSettings>(f, reference.Id);

    private static T? Find<T>(Frame f, AssetRef id) where T : AssetObject
    {
        if (!id.IsValid || f.Assets == null)
        {
            return null;
        }

        return f.Assets.Find<T>(id);
    }
}
