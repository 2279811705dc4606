using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The frame lookups every bot action and decision shares.</summary>
public static class BotQueries
{
    /// <summary>A reference the bot rules may read: it names a live figure with a place on the pitch.</summary>
    public static bool IsFigure(Frame f, EntityRef entity) =>
        entity.IsValid && f.Exists(entity) && f.Has<FigureFields>(entity) && f.Has<Transform2D>(entity);

    public static bool HasBall(Frame f, out EntityRef ball)
    {
        ball = f.GetBall();
        return ball.IsValid && f.Exists(ball);
    }

    public static bool HasPitch(Frame f) => f.HasSingleton<Field>() && f.Assets != null && f.FindAsset(f.GetField().Settings) != null;

    public static bool IsTutorial(Frame f) => f.HasSingleton<Field>() && (f.FindAsset(f.GetField().Settings)?.IsTutorial ?? false);

    /// <summary>The basketball rules of the duel; a match run by another mode plays by the soccer rules.</summary>
    public static bool IsBasketball(Frame f) =>
        f.HasSingleton<GameplayFields>() && (f.GetGameplayFields().DuelSettingsOf(f)?.Quillon ?? false);

    public static EGameplayState State(Frame f) =>
        f.HasSingleton<GameplayFields>() ? f.GetGameplayFields().State : EGameplayState.None;

    public static FPVector2 Position(Frame f, EntityRef entity) => f.Get<Transform2D>(entity).Position;

    /// <summary>The way a body faces: the x axis turned by its rotation.</summary>
    public static FPVector2 Forward(Frame f, EntityRef entity) => FPVector2.Rotate(FPVector2.Right, f.Get<Transform2D>(entity).Rotation);

    public static FPVector2 BallPosition(Frame f, EntityRef ball) => f.Get<Transform2D>(ball).Position;

    /// <summary>The ball's carrier, or none when the ball is loose, missing, or held by something that is gone.</summary>
    public static EntityRef Controller(Frame f)
    {
        if (!HasBall(f, out EntityRef ball) || !f.Has<BallFields>(ball))
        {
            return EntityRef.None;
        }

        EntityRef controller = f.Get<BallFields>(ball).Controller;
        return IsFigure(f, controller) ? controller : EntityRef.None;
    }

    /// <summary>The figures the rules iterate, in storage order (the same on every participant).</summary>
    public static int FigureCount(Frame f) => f.Count<FigureFields>();

    /// <summary>The figure at a storage index, or none when it has no place on the pitch.</summary>
    public static EntityRef FigureAt(Frame f, int index)
    {
        EntityRef entity = f.EntityOf<FigureFields>(index);
        return f.Has<Transform2D>(entity) ? entity : EntityRef.None;
    }

    public static FigureSettings? Settings(Frame f, in FigureFields fields) => f.FindAsset(fields.Settings);

    /// <summary>Both coordinates clamped to ±limit, each keeping its sign.</summary>
    public static FPVector2 Clamp(FPVector2 v, FP limitX, FP limitY) =>
        new(FPMath.Clamp(v.X, -limitX, limitX), FPMath.Clamp(v.Y, -limitY, limitY));

    /// <summary>Steering towards a point: only the angle of the pressed direction counts, and the zero vector presses none.</summary>
    public static void RunTo(ref FigureFields fields, FPVector2 from, FPVector2 target) => fields.AIData.Input.Direction = target - from;
}
