/*
 * Registers with the engine's resources the two factories that build the sound-effect and music
 * holders. Register must run before Sounds first needs a holder; Sounds then instantiates a
 * template by name and looks on the result for the GameSounds or GameMusic component added here.
 * Each factory returns a root object carrying the holder, its audio source and its tones.
 */
using Quillon.Engine;
using Quillon.Engine.Audio;
using Quillon.Engine.Core;
using Quillon.Engine.Objects;

namespace Quillon.Game.App.Util;

/// <summary>
/// The templates <see cref="Sounds"/> makes its holders from, "GameSounds" and "GameMusic", with short
/// synthesised tones for the clips the menus play.
/// </summary>
public static class SoundTemplates
{
    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Resources.RegisterTemplate(Sounds.GameSoundsTemplate, e =>
        {
            // The object bears the template's name, which is also the name SoundHolder searches
            // for when it checks whether a holder already exists.
            var root = new SceneObject(Sounds.GameSoundsTemplate, e);
            var holder = root.AddComponent<GameSounds>();
            // Sounds.Play returns silently when this field is null, so the source has to be
            // assigned here.
            holder.audioSource = root.AddComponent<AudioSource>();
            holder.select = AudioClips.Tone("select", 880f, 0.05f, ToneWaveform.Square, 0.25f, endFrequency: 1320f);
            holder.pop = AudioClips.Tone("pop", 600f, 0.06f, ToneWaveform.Sine, 0.4f, endFrequency: 300f);
            holder.coin_glow = AudioClips.Tone("coin_glow", 1568f, 0.12f, ToneWaveform.Sine, 0.3f, endFrequency: 2093f);
            holder.pinball_beep = AudioClips.Tone("pinball_beep", 1046f, 0.1f, ToneWaveform.Square, 0.25f);
            holder.noAmmo_highPitch = AudioClips.Tone("noAmmo_highPitch", 2093f, 0.03f, ToneWaveform.Triangle, 0.2f);
            holder.Chime_bung = AudioClips.Tone("Chime_bung", 523f, 0.4f, ToneWaveform.Sine, 0.35f, endFrequency: 784f);
            return root;
        });
        engine.Resources.RegisterTemplate(Sounds.GameMusicTemplate, e =>
        {
            var root = new SceneObject(Sounds.GameMusicTemplate, e);
            var holder = root.AddComponent<GameMusic>();
            var source = root.AddComponent<AudioSource>();
            // Sounds.PlayMusic sets the clip and volume but not looping, so the tune repeats
            // because of this line.
            source.Loop = true;
            holder.audioSource = source;
            holder.menuMusic = AudioClips.Tone("menuMusic", 220f, 2f, ToneWaveform.Triangle, 0.2f, endFrequency: 330f);
            holder.gameMusic = AudioClips.Tone("gameMusic", 196f, 2f, ToneWaveform.Triangle, 0.2f, endFrequency: 294f);
            return root;
        });
    }
}
