using Quillon.Engine;
using Quillon.Engine.Audio;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.Audio;

/// <summary>
/// The templates <see cref="Sounds"/> makes its holders from: "GameSounds", "GameMusic" and "GameAnnouncer",
/// each a holder with its own audio source, the first two filled from the clips of the authored recipes, the
/// announcer from its voice bank.
/// </summary>
public static class SoundTemplates
{
    /// <summary>Reads the recipes (their rendering starts in the background) and registers the three templates.</summary>
    public static GameSoundBank Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var bank = GameSoundBank.Load(Path.Combine(GameHost.DataRoot(), GameSoundBank.Folder), problem => engine.Log.Error(problem));
        Register(engine, bank);
        return bank;
    }

    public static void Register(GameEngine engine, GameSoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(bank);
        engine.Resources.RegisterTemplate(Sounds.GameSoundsTemplate, e => Build<GameSounds>(e, Sounds.GameSoundsTemplate, bank, loop: false));
        engine.Resources.RegisterTemplate(Sounds.GameMusicTemplate, e => Build<GameMusic>(e, Sounds.GameMusicTemplate, bank, loop: true));
        engine.Resources.RegisterTemplate(Sounds.GameAnnouncerTemplate, e =>
        {
            var root = new SceneObject(Sounds.GameAnnouncerTemplate, e);
            var announcer = root.AddComponent<GameAnnouncer>();
            announcer.audioSource = root.AddComponent<AudioSource>();
            AnnouncerVoiceBank.Fill(announcer, AnnouncerVoiceBank.DataFolder, problem => e.Log.Error(problem));
            return root;
        });
    }

    private static SceneObject Build<T>(GameEngine engine, string name, GameSoundBank bank, bool loop) where T : SoundHolder, new()
    {
        var root = new SceneObject(name, engine);
        var holder = root.AddComponent<T>();
        var source = root.AddComponent<AudioSource>();
        source.Loop = loop;
        holder.audioSource = source;
        bank.Fill(holder);
        return root;
    }
}
