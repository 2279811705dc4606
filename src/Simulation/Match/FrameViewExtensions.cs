using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Match;

/// <summary>
/// The game's lookups on a frame's read-only face: what the match view reads of the predicted frame.
/// They answer as their <see cref="FrameExtensions"/> twins do and change nothing.
/// </summary>
public static class FrameViewExtensions
{
    public static EntityRef GetGameplay(this FrameView f) =>
        f.HasSingleton<GameplayFields>() ? f.GetSingletonEntity<GameplayFields>() : EntityRef.None;

    public static EntityRef GetBall(this FrameView f) =>
        f.HasSingleton<BallFields>() ? f.GetSingletonEntity<BallFields>() : EntityRef.None;

    /// <summary>The first seat whose player is the given one; none when he has no seat.</summary>
    public static EntityRef GetGhost(this FrameView f, PlayerRef player)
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

    public static RuntimePlayer? GetPlayerData(this FrameView f, PlayerRef player) =>
        player.IsValid ? f.PlayerData.GetRecord<RuntimePlayer>(player.Index) : null;

    /// <summary>The record behind a seat, or behind a figure through its owner seat; null for any other entity.</summary>
    public static RuntimePlayer? GetPlayerOrAIConfig(this FrameView f, EntityRef entity)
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

    /// <summary>True when every seat with a player is a bot, skips replays by itself or has asked to skip this one.</summary>
    public static bool ShouldSkipReplay(this FrameView f)
    {
        int count = f.Count<GhostFields>();
        for (int i = 0; i < count; i++)
        {
            ref readonly GhostFields seat = ref f.Get<GhostFields>(f.EntityOf<GhostFields>(i));
            if (seat.Player.IsValid && !seat.IsAI && !seat.AutoSkipReplay && !seat.SkipReplay)
            {
                return false;
            }
        }

        return true;
    }

    public static GameSettings? FindAsset(this FrameView f, AssetRefGameSettings reference) => Find<GameSettings>(f, reference.Id);

    public static GameplaySettings? FindAsset(this FrameView f, AssetRefGameplaySettings reference) => Find<GameplaySettings>(f, reference.Id);

    public static FieldSettings? FindAsset(this FrameView f, AssetRefFieldSettings reference) => Find<FieldSettings>(f, reference.Id);

    public static BallSettings? FindAsset(this FrameView f, AssetRefBallSettings reference) => Find<BallSettings>(f, reference.Id);

    public static FigureSettings? FindAsset(this FrameView f, AssetRefFigureSettings reference) => Find<FigureSettings>(f, reference.Id);

    private static T? Find<T>(FrameView f, AssetRef id) where T : AssetObject =>
        !id.IsValid || f.Assets == null ? null : f.Assets.Find<T>(id);
}
