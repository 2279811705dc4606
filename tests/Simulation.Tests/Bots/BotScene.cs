/*
 * Provides bot tests with a frame of a match in play that they can rearrange freely. The first
 * request for an edition runs a TestMatch until play begins and keeps a clone as the template;
 * each scene then works on a further clone, so changes in one case do not reach another. The
 * constructor puts figures and ball in known places, and the helpers hand out references into the
 * frame, so writing through them changes it directly. One lock guards the assets and both
 * templates, which are built on first use.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Match.Data;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Tests.Bots;

/// <summary>
/// A frame of a match in play, for setting up bot situations by hand: every figure gets a champion with real
/// pass and slide values, and stands where the test puts it. Built once per edition and cloned per case.
/// </summary>
public sealed class BotScene
{
    public const string ChampionPath = "test/BotChampion";
    public const string FlatPitchPath = "test/FlatPitch";
    /// <summary>
    /// Template holds this lock while it reads Assets, which takes it again. That works because a
    /// C# lock can be re-entered by the thread that owns it.
    /// </summary>
    private static readonly object Gate = new();
    private static AssetDatabase? _assets;
    private static Frame? _basketball;
    private static Frame? _soccer;

    private BotScene(Frame frame)
    {
        Frame = frame;
        for (int i = 0; i < frame.Count<FigureFields>(); i++)
        {
            EntityRef figure = frame.EntityOf<FigureFields>(i);
            Figures.Add(figure);
            frame.Get<FigureFields>(figure).Settings = new AssetRefFigureSettings(Assets.FindByPath<FigureSettings>(ChampionPath)!.Ref);
            // Figures stand in a row at y = 30, 3 apart from x = -20: with six of them the last is
            // at -5. Tests move just those they need.
            Place(figure, FP.FromInt(-20 + (i * 3)), FP.FromInt(30));
            // Movement left over from the template match would otherwise carry into the case.
            frame.Get<FigureFields>(figure).VelocityInertia = FPVector2.Zero;
        }

        // The ball starts loose and still, away from everyone.
        ref BallFields ball = ref frame.GetBallFields();
        ball.Controller = EntityRef.None;
        frame.Get<Transform2D>(frame.GetBall()).Position = new FPVector2(FP.FromInt(20), FP.FromInt(-30));
        frame.Get<PhysicsBody2D>(frame.GetBall()).Velocity = FPVector2.Zero;
    }

    public static AssetDatabase Assets
    {
        get
        {
            lock (Gate)
            {
                if (_assets == null)
                {
                    _assets = TestMatch.LoadAssets();
                    _assets.Add(ChampionPath, new FigureSettings
                    {
                        Champion = 2,
                        PassPower = FP.One,
                        PassWindupSeconds = FP.FromRaw(13107),
                        DashTotalSeconds = FP.FromRaw(65536),
                        DashSpeed = FP.FromInt(8),
                        JubilationTotalSeconds = FP.FromInt(2),
                        MoveSpeed = FP.FromInt(4),
                    });

                    // A pitch whose goals both aim at y = 0, for the rules that test the side of the pitch.
                    FieldSettings flat = MatchData.LoadFieldSettings(MatchData.FindDataRoot(), MatchData.SoccerPath);
                    // Only the settings loaded here are changed, and they are registered under
                    // their own path, so scenes on the normal soccer pitch keep their goals.
                    foreach (FieldSettings.Team team in flat.Teams)
                    {
                        foreach (FieldSettings.Goal goal in team.Goals)
                        {
                            for (int c = 0; c < goal.AimCorners.Length; c++)
                            {
                                goal.AimCorners[c].Y = FP.Zero;
                            }
                        }
                    }

                    _assets.Add(FlatPitchPath, flat);
                }

                return _assets;
            }
        }
    }

    public Frame Frame { get; }

    /// <summary>The figures in the frame's order.</summary>
    public List<EntityRef> Figures { get; } = new();

    public static BotScene Basketball() => new(Template(true).Clone());

    public static BotScene Soccer() => new(Template(false).Clone());

    public static BotScene Of(bool basketball) => basketball ? Basketball() : Soccer();

    /// <summary>
    /// Returns a reference, so an assignment through it lands in the frame and not in a copy.
    /// </summary>
    public ref FigureFields Fields(EntityRef figure) => ref Frame.Get<FigureFields>(figure);

    /// <summary>
    /// A figure points to its owner, and that entity holds the seat's data such as IsAI and
    /// InactiveTime.
    /// </summary>
    public ref GhostFields Seat(EntityRef figure) => ref Frame.Get<GhostFields>(Frame.Get<FigureFields>(figure).Owner);

    public EntityRef Ball => Frame.GetBall();

    public ref GameplayFields Gameplay => ref Frame.GetGameplayFields();

    public FPVector2 ScorePosition(int team) => Field.GetScorePosition(Frame, team);

    public FPVector2 OwnScorePosition(int team) => Field.GetOwnScorePosition(Frame, team);

    /// <summary>The figures of one team, in the frame's order.</summary>
    public List<EntityRef> Team(int team) => Figures.Where(f => Fields(f).TeamID == team).ToList();

    /// <summary>
    /// Leaving out the rotation sets it to 0; it does not keep the figure's former facing.
    /// </summary>
    public void Place(EntityRef figure, FP x, FP y, FP? rotation = null)
    {
        ref Transform2D transform = ref Frame.Get<Transform2D>(figure);
        transform.Position = new FPVector2(x, y);
        transform.Rotation = rotation ?? FP.Zero;
    }

    public void Place(EntityRef figure, FPVector2 at, FP? rotation = null) => Place(figure, at.X, at.Y, rotation);

    public FPVector2 PositionOf(EntityRef entity) => Frame.Get<Transform2D>(entity).Position;

    public void PlaceBall(FPVector2 at) => Frame.Get<Transform2D>(Ball).Position = at;

    /// <summary>
    /// The ball goes to where the figure stands now. Place the carrier first, as moving it
    /// afterwards leaves the ball behind.
    /// </summary>
    public void GiveBall(EntityRef figure)
    {
        Frame.GetBallFields().Controller = figure;
        PlaceBall(PositionOf(figure));
    }

    /// <summary>
    /// Redirects the field of this scene's frame only; the template and other scenes are not
    /// affected.
    /// </summary>
    public void UseFlatPitch() => Frame.GetField().Settings = new AssetRefFieldSettings(Assets.FindByPath<FieldSettings>(FlatPitchPath)!.Ref);

    public void MakeSeatHuman(EntityRef figure, bool human) => Seat(figure).IsAI = !human;

    private static Frame Template(bool basketball)
    {
        lock (Gate)
        {
            // A reference to the static field of the chosen edition, so the assignment below fills
            // the cache itself and not a local variable.
            ref Frame? slot = ref basketball ? ref _basketball : ref _soccer;
            if (slot == null)
            {
                AssetDatabase assets = Assets;
                RuntimeConfig config = basketball
                    ? TestMatch.Basketball(assets, 77)
                    : TestMatch.Basketball(assets, 77, MatchData.DuelSoccerPath, MatchData.SoccerPath);
                var match = new TestMatch(config, assets, [0]);
                // The human has to join before ticking, and the frame is cloned only once the
                // state is Game, so scenes start in open play.
                match.Join(0, TestMatch.Human(assets, "human-0"));
                match.TickUntil(EGameplayState.Game);
                slot = match.Frame.Clone();
            }

            return slot;
        }
    }
}
