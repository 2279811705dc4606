using Quillon.Engine.Core;
using Quillon.Engine.Drawing;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Startup;
using Quillon.Game.Progression;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz;

// The figure's own sounds, haptic pulses and commentary calls at the start of a tackle, a kick, a wind-up or a
// dash, its slide trails and the Yoga champion's line to a free ball. Sounds are silent in an instant replay's
// first second; haptics and the ball's far-kick trail still answer there; commentary never comes from a replay.
public partial class Player
{
    /// <summary>A far kick from at least this slide impulse gives the heavy pulse and the boing.</summary>
    public const float HeavyKickImpulse = 14f;

    /// <summary>The emitters on the figure whose stream marks a slide.</summary>
    public List<ParticleEmitter?> slideTrails = new();

    /// <summary>Ball-line effects by champion number; only the Yoga champion's is driven.</summary>
    public ParticleLineCreator?[] particleLineCreators = new ParticleLineCreator?[18];

    /// <summary>The held ball's sound: the dribble under basketball rules, else a touch of the ball, each so often.</summary>
    public void KickBallSound()
    {
        if (kickSoundTimer <= kickSoundTimeBetween) return;
        if (GameplaySettings is { Quillon: true }) PlaySound(MatchClips.BallDribble, 0.3f);
        else PlayRandomSound(MatchClips.BallKick, 0.3f);
        kickSoundTimer = FP.Zero;
    }

    public void PlayTackledEffects(ChampionInfo.Character tackledByChamp)
    {
        PlaySound(GameHost.Random.Range(0, 100) < 50 ? MatchClips.TackledHard : MatchClips.TackledSoft, 0.55f);
        GameVibrations.Instance?.Tackled(_isLocal);
        PlaySound(MatchClips.CrowdBoo, 1f);
        if (tackledByChamp == ChampionInfo.Character.Karate) PlaySound(MatchClips.GruntHeuuuh, 0.5f);
        if (_context is { IsReplay: false })
        {
            GameAnnouncerManager.Instance?.PlayerTackled(PlayFabId, Transform.Position, _isLocal, _isTeammate,
                ChampionInfo.GetChampIsFemale(ChampionCharacter), ChampionInfo.GetChampIsFemale(tackledByChamp));
        }
    }

    public void PlayKickedBallEffect(bool kickedBallFar, float impulseMultiplierSlide)
    {
        if (kickedBallFar)
        {
            PlayCheer(true);
            PlaySound(MatchClips.ThumpOnFloor, 1f);
            if (impulseMultiplierSlide >= HeavyKickImpulse)
            {
                PlaySound(MatchClips.BoingCartoony, 0.4f);
                GameVibrations.Instance?.SlideKickedBall(_isLocal);
            }
            else
            {
                GameVibrations.Instance?.SlideKickedBallLowPower(_isLocal);
            }

            PlaySound(MatchClips.RattlingHinge, 1f);
            if (ChampionCharacter == ChampionInfo.Character.Tennis) PlaySound(MatchClips.RubberBandWhip, 0.55f);
            else if (ChampionCharacter == ChampionInfo.Character.Karate)
            {
                PlaySound(GameHost.Random.Range(0, 100) < 50 ? MatchClips.GruntWaaah : MatchClips.GruntHiiyaaah, 0.6f);
                PlaySound(MatchClips.RubberBandWhip, 0.75f);
            }

            Orb.Instance?.KickedBallFar();
        }
        else
        {
            PlayCheer(false);
            if (GameplaySettings is { Quillon: true }) PlaySound(MatchClips.Tap, 0.05f);
            else if (GameHost.Random.Range(0, 100) < 75) PlayRandomSound(MatchClips.BallKick, 0.75f);
            else PlaySound(MatchClips.OneDribble, GameHost.Random.Range(0.55f, 0.95f));
            GameVibrations.Instance?.PassedBall(_isLocal);
        }

        if (_context is { IsReplay: false })
        {
            GameAnnouncerManager.Instance?.Kick(kickedBallFar, PlayFabId, Transform.Position, _isLocal, _isTeammate, _teamId,
                ChampionInfo.GetChampIsFemale(ChampionCharacter));
        }
    }

    /// <summary>The sound of the first tick of a wind-up: the pass's tap, or the champion's own.</summary>
    public void PlayWindupSound(bool passing)
    {
        if (passing) PlaySound(MatchClips.Tap2, 1f);
        else if (ChampionCharacter == ChampionInfo.Character.Swimmer) PlaySound(MatchClips.SmallDrop, 0.6f);
        else if (ChampionCharacter == ChampionInfo.Character.Karate) PlaySound(MatchClips.WhooshVeryLow, 1f);
        else PlaySound(MatchClips.TennisRacket, 1f);
    }

    /// <summary>The sound of the first tick of a dash: the Swimmer dives, everyone else whooshes.</summary>
    public void PlayDashSound(bool passing)
    {
        if (!passing && ChampionCharacter == ChampionInfo.Character.Swimmer) PlaySound(MatchClips.DeepDrop, 0.6f);
        else PlaySound(MatchClips.TennisHit2, 0.35f);
    }

    public void ShowSlideTrail(bool show)
    {
        foreach (var trail in slideTrails)
        {
            if (trail != null) trail.Emitting = show;
        }
    }

    /// <summary>The Yoga champion's line to the ball: only in play, with the ball free and in reach, not just after a dash, not tackled long.</summary>
    public void UpdateParticleLineCreator(FrameView frame, in FigureFields figure, FigureSettings settings)
    {
        if (ChampionCharacter != ChampionInfo.Character.Yoga || particleLineCreators[(int)ChampionInfo.Character.Yoga] is not { } line) return;
        line.Visible = YogaLineShows(frame, figure, settings);
    }

    public bool YogaLineShows(FrameView frame, in FigureFields figure, FigureSettings settings)
    {
        if (!frame.TryGetSingleton(out GameplayFields gameplay) || gameplay.State != EGameplayState.Game) return false;
        if (Orb.Instance is not { } orb || orb.HasController || Orb.OrbTransform is not { } ball) return false;
        if (figure.SecondsSinceDashEnded <= settings.BallMagnetMinSecondsSinceDashEnded) return false;
        if (figure.TackledTime >= settings.BallMagnetMaxTackledTime) return false;
        float range = ToFloat(settings.BallMagnetRange);
        return range > 0f && range > System.Numerics.Vector3.Distance(ball.Position, Transform.Position);
    }

    /// <summary>A figure sound, unless an instant replay is less than a second old.</summary>
    public void PlaySound(Func<GameSounds, AudioClip?> clip, float volume)
    {
        if (!IsReplayMuted) MatchSounds.Play(clip, volume);
    }

    public void PlayRandomSound(Func<GameSounds, IReadOnlyList<AudioClip>> clips, float volume)
    {
        if (!IsReplayMuted) MatchSounds.PlayRandom(clips, volume);
    }

    private bool IsReplayMuted => _context is { IsReplay: true } && secondsIntoReplay < OneSecond;
}
