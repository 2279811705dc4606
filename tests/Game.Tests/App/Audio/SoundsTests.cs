/*
 * Drives the Sounds singleton against a test engine whose audio backend records what is played
 * instead of sounding it. Most tests register the sound templates first, then reach the effects,
 * music and announcer holders through GS, GM and GA, which make a holder on first use. They check
 * the recorded plays, the log messages and the event names. The order matters: templates must be
 * registered before a holder can be made, and the switches are read from the settings when Sounds
 * itself is made.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Audio;

public sealed class SoundsTests
{
    private readonly AppTestHost _host = new();
    private readonly RecordingAudioBackend _audio;

    public SoundsTests()
    {
        // The clock is passed as a function, so a play is stamped with the engine's time and frame
        // at that moment and not with those at construction.
        _audio = new RecordingAudioBackend(() => (_host.Engine.Time.UnscaledElapsed, _host.Engine.Time.FrameCount));
        _host.Engine.Audio = _audio;
    }

    /// <summary>
    /// Goes to the singleton on each use, so the first mention in a test is what makes it. The name
    /// equals its type's; the compiler picks the static or the instance member by what follows.
    /// </summary>
    private Sounds Sounds => Sounds.Instance;

    private IEnumerable<string> Messages => _host.Log.Messages;

    private int Count(string eventName) => _host.EventNames.Count(name => name == eventName);

    [Theory]
    [InlineData("select", 0.3f)]
    [InlineData("pop", 0.2f)]
    [InlineData("coin_glow", 0.3f)]
    [InlineData("noAmmo_highPitch", 1f)]
    [InlineData("pinball_beep", 1f)]
    public void An_effect_plays_once_on_the_effect_source_at_its_volume(string name, float volume)
    {
        // Without this the GS getter below would return null.
        SoundTemplates.Register(_host.Engine);
        // The clip is looked up by field name because attribute arguments can only be constants,
        // not clips.
        var clip = (AudioClip?)typeof(GameSounds).GetField(name)!.GetValue(Sounds.GS);

        Sounds.Play(clip, volume);
        Sounds.Play(clip, volume);

        // Playing the same clip twice gives two records, so a repeated effect is not merged or
        // dropped. No frame has run, hence the zeros for time and frame.
        Assert.Equal([new PlayedSound(name, volume, true, false, 0, 0), new PlayedSound(name, volume, true, false, 0, 0)], _audio.Played);
    }

    [Fact]
    public void Music_loops_at_its_volume_and_a_new_tune_replaces_the_old_one()
    {
        SoundTemplates.Register(_host.Engine);
        var music = Sounds.GM!;

        Sounds.PlayMusic(music.menuMusic, 0.15f);
        // Checked before the second tune starts, since the source is shared and later shows only
        // the new clip.
        Assert.True(music.audioSource!.IsPlaying);
        Sounds.PlayMusic(music.gameMusic, 0.4f);

        Assert.Equal([("menuMusic", 0.15f, true), ("gameMusic", 0.4f, true)], _audio.Played.Select(p => (p.Clip, p.Volume, p.Loop)));
        // Both tunes go through one source, so replacing its clip is what ends the old tune.
        Assert.Equal((music.gameMusic, true), (music.audioSource.Clip, music.audioSource.IsPlaying));
        Assert.Equal(2, Count("PLAY_MUSIC"));
        Sounds.StopMusic();
        Assert.False(music.audioSource.IsPlaying);
    }

    [Fact]
    public void The_first_music_holder_logs_LOADAPP_GAME_MUSIC_once_and_each_holder_is_made_once()
    {
        SoundTemplates.Register(_host.Engine);

        var first = Sounds.GM;
        // The getters have side effects on first use, a log line and for music an event. Reading
        // each one twice shows that the second read returns the kept holder.
        Assert.Same(first, Sounds.GM);
        Assert.Same(Sounds.GS, Sounds.GS);
        Assert.Same(Sounds.GA, Sounds.GA);

        Assert.NotNull(first);
        Assert.Equal(1, Count("LOADAPP_GAME_MUSIC"));
        foreach (var template in new[] { "GameSounds", "GameMusic", "GameAnnouncer" })
        {
            Assert.Single(Messages, "Sounds: making the " + template + " holder");
        }
    }

    [Fact]
    public void A_missing_template_stays_silent_and_is_tried_again_on_the_next_use()
    {
        // The getters return null when no template is registered, and callers pass that on with
        // "?.", so Play, PlayMusic and StopMusic must all accept having nothing to work with.
        Assert.Null(Sounds.GS);
        Assert.Null(Sounds.GM);
        Sounds.Play(Sounds.GS?.select, 0.3f);
        Sounds.PlayMusic(Sounds.GM?.menuMusic, 0.15f);
        Sounds.StopMusic();

        Assert.Empty(_audio.Played);
        Assert.Equal(0, Count("LOADAPP_GAME_MUSIC") + Count("PLAY_MUSIC"));
        // Two attempts: one from the assertion on GS and one from the Play call. A failed attempt
        // is thus not remembered, which is what lets the late registration below work.
        Assert.Equal(2, Messages.Count(m => m == "Sounds: making the GameSounds holder"));

        // The templates arrive later (as they do once the game is installed): the next use makes the holders.
        var bank = GameSoundBank.Load(Path.Combine(GameHost.DataRoot(), GameSoundBank.Folder), _ => { });
        // Kept in a local to prove that the Sounds object that failed earlier recovers by itself
        // and is not replaced.
        var sounds = Sounds;
        SoundTemplates.Register(_host.Engine, bank);
        Assert.Same(sounds, Sounds.Instance);
        sounds.Play(sounds.GS?.select, 0.3f);
        sounds.PlayMusic(sounds.GM?.menuMusic, 0.15f);

        Assert.Equal(["select", "menuMusic"], _audio.Played.Select(p => p.Clip));
        // The event belongs to a music holder that was really made, so the two failed attempts
        // before it added nothing.
        Assert.Equal(1, Count("LOADAPP_GAME_MUSIC"));
    }

    /// <summary>
    /// The rows turn off one switch at a time, then none and all, so a switch wired to the wrong
    /// setting shows up.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void The_three_switches_come_from_the_settings_once_when_the_sounds_are_made(bool soundOff, bool musicOff, bool announcerOff)
    {
        SoundTemplates.Register(_host.Engine);
        var settings = PlayerSettingsJSON.Instance;
        (settings.soundOff, settings.musicOff, settings.announcerOff) = (soundOff, musicOff, announcerOff);
        // This first use copies the three settings. The line after it inverts the record, so any
        // later read of the settings would give the opposite result and fail. With (true, false,
        // false), "select" stays silent while "menuMusic" and "applause" play.
        var sounds = Sounds;
        (settings.soundOff, settings.musicOff, settings.announcerOff) = (!soundOff, !musicOff, !announcerOff);

        sounds.Play(sounds.GS!.select, 0.3f);
        sounds.PlayMusic(sounds.GM!.menuMusic, 0.15f);
        // Makes the announcer holder, which PlayAnnouncer needs; without it the call would play
        // nothing even with the switch on.
        Assert.NotNull(sounds.GA);
        sounds.PlayAnnouncer(sounds.GS.applause, 1f);

        Assert.Equal((soundOff, musicOff, announcerOff), (sounds.soundEffectsOff, sounds.musicOff, sounds.announcerOff));
        Assert.Equal(!soundOff, _audio.Played.Any(p => p.Clip == "select"));
        Assert.Equal(!musicOff, _audio.Played.Any(p => p.Clip == "menuMusic"));
        Assert.Equal(!announcerOff, _audio.Played.Any(p => p.Clip == "applause"));
        // The event follows a tune that really starts, so it is missing when music is off.
        Assert.Equal(musicOff ? 0 : 1, Count("PLAY_MUSIC"));
    }

    [Fact]
    public void The_effects_switch_silences_effects_whatever_the_settings_record_says_later()
    {
        SoundTemplates.Register(_host.Engine);
        var select = Sounds.GS!.select;

        Sounds.Off = true;
        // Writes to the record after the switch is set; the switch held by Sounds must win.
        PlayerSettingsJSON.Instance.soundOff = false;
        Sounds.Play(select, 0.3f);
        Assert.Empty(_audio.Played);

        Sounds.Off = false;
        Sounds.Play(select, 0.3f);
        Assert.Single(_audio.Played);
    }

    [Fact]
    public void With_music_off_a_new_tune_only_stops_the_old_one_and_the_switch_itself_changes_nothing()
    {
        SoundTemplates.Register(_host.Engine);
        var music = Sounds.GM!;
        Sounds.PlayMusic(music.menuMusic, 0.15f);

        // Setting the switch does not touch the source: the tune goes on until the next PlayMusic
        // call.
        Sounds.MusicOff = true;
        Assert.True(Sounds.MusicOff);
        Assert.True(music.audioSource!.IsPlaying);
        // With music off this call still stops the old tune, but starts nothing and sends no
        // event, so the counts below stay at one.
        Sounds.PlayMusic(music.gameMusic, 0.4f);

        Assert.False(music.audioSource.IsPlaying);
        Assert.Single(_audio.Played);
        Assert.Equal(1, Count("PLAY_MUSIC"));
        // Turning music back on does not resume a tune; a new PlayMusic call is needed.
        Sounds.MusicOff = false;
        Assert.False(music.audioSource.IsPlaying);
    }

    [Fact]
    public void The_announcer_speaks_only_through_the_holder_made_first()
    {
        SoundTemplates.Register(_host.Engine);
        // An effect clip stands in for a spoken line, and reading GS makes the effects holder but
        // not the announcer's.
        var line = Sounds.GS!.whistle_02;

        // Unlike reading GA, this call does not make the holder; it logs a message and drops the
        // line.
        Sounds.PlayAnnouncer(line, 1f);
        Assert.Empty(_audio.Played);
        Assert.Contains(Messages, m => m.StartsWith("Sounds.PlayAnnouncer: there is no announcer holder", StringComparison.Ordinal));

        // The read is the point here: it makes the holder that the next call speaks through.
        Assert.NotNull(Sounds.GA);
        Sounds.PlayAnnouncer(line, 0.8f);
        Assert.Equal([("whistle_02", 0.8f, true)], _audio.Played.Select(p => (p.Clip, p.Volume, p.OneShot)));
    }

    [Fact]
    public void The_holders_and_the_music_outlive_scene_changes()
    {
        SoundTemplates.Register(_host.Engine);
        _host.Engine.Scenes.Register("First", _ => { });
        _host.Engine.Scenes.Register("Second", _ => { });
        _host.Engine.Scenes.LoadScene("First");
        // A frame has to run for the requested scene to become active; the holders are then made
        // inside a running scene.
        _host.Frame();
        var (effects, music, announcer) = (Sounds.GS!, Sounds.GM!, Sounds.GA!);
        Sounds.PlayMusic(music.menuMusic, 0.15f);

        // Made in the frame before a scene change, as a click that changes scene makes them.
        _host.Engine.Scenes.LoadScene("Second");
        _host.Frame();
        _host.Frame();

        Assert.Equal("Second", _host.Engine.Scenes.ActiveSceneName);
        // Checks the components themselves, because GS could hide a lost holder by making a new
        // one.
        Assert.All(new Component[] { effects, music, announcer }, holder => Assert.True(holder.IsAlive));
        Assert.True(music.audioSource!.IsPlaying);
        Assert.Same(effects, Sounds.GS);
    }

    [Fact]
    public void A_holder_gives_way_when_an_object_of_its_exact_name_is_there()
    {
        SoundTemplates.Register(_host.Engine);
        var placed = new SceneObject("GameSounds", _host.Engine);
        var placedHolder = placed.AddComponent<GameSounds>();
        // A bare object without a music holder is enough, since the rule goes by the object's
        // name.
        new SceneObject("GameMusic", _host.Engine);

        // The placed holder sees its own name and goes; the copy for the music meets the plain "GameMusic" object and goes too.
        Assert.False(placedHolder.IsAlive);
        Assert.Null(Sounds.GM);
        Assert.Equal(0, Count("LOADAPP_GAME_MUSIC"));
        Assert.NotNull(Sounds.GS);
        // The copy carries the suffix "(Clone)", so its own name is not the exact name it looks
        // for and it survives.
        Assert.Equal("GameSounds(Clone)", Sounds.GS!.Name);
    }

    /// <summary>
    /// The other tests register the templates themselves; this one shows that the game's normal
    /// start does it.
    /// </summary>
    [Fact]
    public void The_start_registers_the_three_templates()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillon-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both are disposed, the game first and the platform second, before the finally block
            // deletes the folder they ran with.
            using (var platform = PlatformServices.InstallForTests(_host.Engine, folder))
            using (GameStartup.Install(_host.Engine))
            {
                Assert.All(new[] { "GameSounds", "GameMusic", "GameAnnouncer" }, template => Assert.NotNull(_host.Engine.Resources.LoadTemplate(template)));
                _host.Engine.Quit();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
