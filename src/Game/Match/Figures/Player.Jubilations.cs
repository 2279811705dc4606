/*
 * Turns the jubilation and logo codes in a figure's simulation fields into poses, sounds and floor
 * sprays. A code carries its kind in its offset and its slot in the remainder, and the slot picks
 * an item id from the figure's own list, which the shared catalogue then resolves. Jubilate goes
 * through SetJubilation to the animator's flags and drops them once the figure moves, dashes or is
 * tackled. SprayLogo keeps at most one spray per figure, timing it by the engine clock and the
 * figure's own counter. Cheers and floating messages stand apart from both and limit themselves.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;
using Quillon.Game.Progression;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;
using Quillon.Engine;

namespace Zozaz;

// Celebrations as the simulation reports them: a jubilation's pose and sounds once the figure stands still, the
// crowd's cheer at a kick, a logo sprayed on the floor, and the short floating message for the local player.
public partial class Player
{
    public const int LogosOffset = 2000;
    public const int JubilationsOffset = 3000;
    public const string SpriteUrlPrefix = "SPRITE-URL:";
    public const string NoGraffitiTerm = "No Graffiti unlocked for this character.";

    /// <summary>The jubilations' animator parameters, by the catalogue's animation names.</summary>
    public static readonly string[] JubilationParameters = ["Jubilate1", "Jubilate2", "Jubilate3", "Jubilate4"];

    private static readonly FP SprayFadeAfter = FP.FromInt(15);

    /// <summary>The template the sprays are made from.</summary>
    public const string SprayTemplate = "Match/SprayLogo";

    public SprayLogo? sprayLogo;
    /// <summary>
    /// Starts far in the past so that the 3 s gap in SprayLogo lets the first spray through even at
    /// time zero.
    /// </summary>
    public float sprayLogoTime = -99f;
    public bool sprayLogoCreatedInReplay;

    public SprayLogo? CurrentSpray => sprayLogo;

    public void Jubilate(FrameView frame, in FigureFields figure)
    {
        if (figure.Jubilation >= JubilationsOffset)
        {
            // Code 3002 gives slot 2; a slot past the end of the list gives no id, and the pose is
            // left as it was.
            int slot = figure.Jubilation - JubilationsOffset;
            string? id = slot < _jubilations.Count ? _jubilations[slot] : null;
            string? animation = id == null ? null : GetJubilationAnim(id);
            if (!string.IsNullOrEmpty(animation))
            {
                SetJubilation(frame, new Jubilation(slot, animation));
                PlayerStats.Jubilation = animation;
            }
        }

        // Checked on every call, new code or not, so a pose ends as soon as the figure moves,
        // dashes or is tackled.
        if (!JubilationCanPlayAnimation(figure)) ClearJubilations();
    }

    public void SetJubilation(FrameView frame, Jubilation jubilation)
    {
        if (_root == null || !frame.TryGet(_root.EntityRef, out FigureFields figure) || !JubilationCanPlayAnimation(figure) || animator == null) return;
        // The flag must be read before ClearJubilations resets it: still off means the pose is
        // only now starting, so repeated calls start the sounds once. The replay check is needed
        // here because PlaySounds bypasses the figure's muted PlaySound.
        if (!animator.GetBool(jubilation.Animation) && (_context is not { IsReplay: true } || secondsIntoReplay >= OneSecond))
        {
            StartRoutine(Jubilation.PlaySounds());
        }

        ClearJubilations();
        animator.SetBool(jubilation.Animation, true);
    }

    public void ClearJubilations()
    {
        if (animator == null) return;
        foreach (string parameter in JubilationParameters) animator.SetBool(parameter, false);
    }

    /// <summary>The animation of a jubilation item of the authored catalogue; none for an unknown item.</summary>
    public static string? GetJubilationAnim(string id) => CusItemsCatalogue.Shared().Get(id)?.Anim;

    /// <summary>
    /// Both ends of the window are exclusive, and missing settings count as not jubilating.
    /// TickControls refuses a new dash while this holds.
    /// </summary>
    public static bool IsJubilating(in FigureFields figure, FigureSettings? settings) =>
        settings != null && figure.Jubilation > 0
        && figure.SecondsSinceJubilation > settings.JubilationDelaySeconds && figure.SecondsSinceJubilation < settings.JubilationTotalSeconds;

    public static bool JubilationCanPlayAnimation(in FigureFields figure) =>
        figure.MoveSpeed <= FP.Zero && figure.DashTime <= FP.Zero && figure.TackledTime <= FP.Zero;

    /// <summary>A champion preview in the menus shows the named jubilation.</summary>
    public void SetUIJubilate(string animation)
    {
        if (!string.IsNullOrEmpty(animation)) animator?.SetBool(animation, true);
    }

    public void SprayLogo(FrameView frame, in FigureFields figure, FigureSettings settings)
    {
        if (sprayLogo is { IsAlive: true } current && figure.SecondsSinceLogo > SprayFadeAfter) current.Remove();
        float now = (float)Time.Elapsed;
        // The request stays fresh for less than OneSecond while the gap between sprays is over 3
        // s, so calling this every tick still yields one spray per request.
        if (figure.Logo < LogosOffset || !(now - 3f > sprayLogoTime) || figure.SecondsSinceLogo >= OneSecond) return;
        if (_logos.Count == 0)
        {
            Log.Info("<color=red>SPRAY LOGO _logos is null or empty</color>");
            return;
        }

        int slot = figure.Logo - LogosOffset;
        string? id = slot < _logos.Count ? _logos[slot] : null;
        if (sprayLogo is { IsAlive: true } previous) previous.Remove();
        if (string.IsNullOrEmpty(_logos[0]))
        {
            if (_isLocal) ShowMessage(Engine.Localization.Translate(NoGraffitiTerm));
        }
        else if (Engine.Resources.Instantiate(SprayTemplate) is { } made)
        {
            var at = made.Transform.Position;
            // Only X and Z come from the figure; the height stays the template's, so a jumping
            // figure still sprays at floor level.
            made.Transform.Position = new Vector3(Transform.Position.X, at.Y, Transform.Position.Z);
            sprayLogo = made.GetComponent<SprayLogo>();
            // An id with the prefix carries its picture's address directly and gets a throwaway
            // item; any other id is looked up in the catalogue.
            CusItem? item = id == null ? null
                : id.StartsWith(SpriteUrlPrefix, StringComparison.Ordinal) ? new CusItem { SpriteUrl = id[SpriteUrlPrefix.Length..] }
                : CusItemsCatalogue.Shared().Get(id);
            sprayLogo?.Setup(LocalPlayerTeamId == 1, item);
        }

        // Stamped after the message branch as well, so the "no graffiti" notice is not repeated on
        // each tick of the same request.
        sprayLogoTime = now;
        sprayLogoCreatedInReplay = _context is { IsReplay: true };
    }

    /// <summary>The crowd cheers a kick, at most once in 2 s across all figures; never in the tutorial.</summary>
    public void PlayCheer(bool loud)
    {
        float now = (float)Time.Elapsed;
        if (GamePlaySetup.Instance.GoToTutorial || now - playedCheerAtTime < 2f) return;
        // Stamped before the sound is played, so a cheer muted early in a replay still uses up the
        // 2 s.
        playedCheerAtTime = now;
        float volume = loud ? 1f : GameHost.Random.Range(0, 100) < 50 ? 0.1f : 0.7f;
        PlaySound(MatchClips.QuickApplause, volume);
    }

    /// <summary>A short message floating up from the middle of the screen; a new one replaces the last.</summary>
    public void ShowMessage(string text)
    {
        HoverMessage.DestroyHoverMessages();
        var centre = Engine.Find(GamePlayScene.CanvasCenter);
        var template = Engine.Resources.LoadTemplate(MainUiIcons.HoverMessageTemplate);
        if (centre == null || template == null) return;
        var made = Engine.Resources.Instantiate(template, centre.Transform, centre.Transform.Position);
        if (made.GetComponent<HoverMessage>() is not { } message) return;
        message.SetText(text);
        message.SetPosYAdjust(200f);
    }
}
