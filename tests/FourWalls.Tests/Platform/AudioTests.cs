/*
 * Exercises the sound service through components that cue effects and hold loops, then reads the
 * voices the headless game recorded. The constructor writes a complete small content folder (two
 * scenes, short WAV files and a sound table), and a test that needs other files or another table
 * replaces them before it creates its game. Cues are gathered during a frame, so a test normally
 * cues, steps, and only then looks at the voices. Scores and held sounds are looping voices and
 * effects are not, which is how the tests tell them apart.
 */
using System.Buffers.Binary;

namespace FourWalls.Tests.Platform;

/// <summary>Cues a sound or holds a loop when a test asks, as a game component does on a press.</summary>
public class SoundProbe : Component
{
    /// <summary>
    /// The table entry is found by class name and action: Cue("click") on this class looks for
    /// "SoundProbe.click".
    /// </summary>
    public void Cue(string action) => PlaySound(action);
    /// <summary>
    /// Can be called every frame: asking for the same action again keeps the running loop, and
    /// another action replaces it.
    /// </summary>
    public void Hold(string? action) => LoopSound(action);
}

/// <summary>Has no cues of its own in the table: it is heard through its base class's.</summary>
public sealed class QuietSoundProbe : SoundProbe { }

/// <summary>The sound service on a small content folder made per test: which cue plays, one effect per frame, the
/// player's volumes, focus and advertisements, loops that follow their owner, scores that crossfade, and broken
/// files that are reported by name and leave the rest playing.</summary>
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has a folder of its
    /// own and may damage its files freely.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("fourwalls-audio-").FullName;

    public AudioTests()
    {
        File.WriteAllText(Path.Combine(_root, "settings.json"), """{ "scenes": ["A", "B"] }""");
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        foreach (var scene in new[] { "A", "B" })
            File.WriteAllText(Path.Combine(_root, "Scenes", scene + ".json"), """
                { "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
                               { "name": "Probe", "components": [ { "type": "SoundProbe" } ] },
                               { "name": "Quiet", "components": [ { "type": "QuietSoundProbe" } ] } ] }
                """);
        foreach (var name in new[] { "click", "thud", "chime", "tick", "hum", "a", "b" }) WriteWav(name, 0.1);
        // The values are chosen to tell cases apart. Thud (0) must lose to click, which has no
        // priority given, and chime (3) must beat it. QuietSoundProbe.thud points to the chime, so
        // its own entry is heard as different from its base class's thud.
        Table("""
            {
              "scores": { "A": "Sounds/a", "B": { "sound": "Sounds/b", "volume": 0.5 } },
              "cues": {
                "SoundProbe.click": "Sounds/click",
                "SoundProbe.thud": { "sound": "Sounds/thud", "priority": 0 },
                "SoundProbe.chime": { "sound": "Sounds/chime", "priority": 3, "volume": 0.5 },
                "SoundProbe.tick": { "sound": "Sounds/tick", "background": true },
                "SoundProbe.hum": "Sounds/hum",
                "QuietSoundProbe.thud": "Sounds/chime"
              }
            }
            """);
    }

    /// <summary>
    /// Runs after the test method, whose using declarations have by then disposed the game that
    /// worked on this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Replaces the whole table, so entries from the constructor's table are gone unless the new
    /// text repeats them.
    /// </summary>
    private void Table(string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        File.WriteAllText(Path.Combine(_root, "Sounds", "sounds.json"), json);
    }

    /// <summary>
    /// Writes a WAV file with a 44-byte header and all data bytes zero. Bits and channels can be
    /// set to values the game refuses, and the header stays consistent with them.
    /// </summary>
    private void WriteWav(string name, double seconds, int bits = 16, int channels = 1)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        // Samples per channel times channels times bytes per sample: 0.1 s of 16-bit mono is 2205
        // * 1 * 2 = 4410 bytes.
        int data = (int)(seconds * 22050) * channels * bits / 8;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        // Format 1 is uncompressed PCM; the 16 written before it is the length of this format
        // chunk.
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 22050);
        // Bytes per second, then bytes per sample frame: 16-bit stereo gives 88200 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 22050 * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        File.WriteAllBytes(Path.Combine(_root, "Sounds", name + ".wav"), b);
    }

    private HeadlessGame Game(Settings? settings = null, string scene = "A")
    {
        // The test assembly is passed beside the game's, because the scenes name SoundProbe and
        // QuietSoundProbe as component types.
        var g = new HeadlessGame(_root, new[] { GameAssembly.Assembly, typeof(SoundProbe).Assembly }, settings: settings);
        g.Load(scene);
        return g;
    }

    private static Settings With(params (string Key, string Value)[] values)
    {
        var s = new Settings();
        foreach (var (k, v) in values) s.Set(k, v);
        return s;
    }

    /// <summary>
    /// Sounds of the effects in the order the voices are listed, including those from earlier
    /// frames. Leaving out loops also leaves out the score, which plays in the background of nearly
    /// every test.
    /// </summary>
    private static List<string> Effects(HeadlessGame g) => g.Audio.Voices.Where(v => !v.Loop).Select(v => v.Sound).ToList();

    [Theory]
    [InlineData("click", "Sounds/click")]                  // alone
    [InlineData("click thud", "Sounds/click")]             // the lower priority gives way
    [InlineData("thud click", "Sounds/click")]
    [InlineData("click hum", "Sounds/hum")]                // a tie: the later, the consequence of the first
    [InlineData("click chime thud", "Sounds/chime")]       // the highest wins wherever it came
    public void Of_the_effects_cued_in_one_frame_one_plays(string cues, string heard)
    {
        using var g = Game();
        var probe = g.Get<SoundProbe>("Probe");
        // No step is taken between the cues, so all of them compete within one frame.
        foreach (var c in cues.Split(' ')) probe.Cue(c);
        g.Step();
        Assert.Equal(new[] { heard }, Effects(g));
    }

    [Fact]
    public void A_background_tick_plays_beside_the_press_effect_and_a_cue_without_an_entry_is_silent_and_noted()
    {
        using var g = Game();
        var probe = g.Get<SoundProbe>("Probe");
        probe.Cue("click");
        probe.Cue("tick");
        probe.Cue("nosuch");
        g.Step();
        // The tick does not compete with the click, so both are heard; the list has the tick first
        // although it was cued second.
        Assert.Equal(new[] { "Sounds/tick", "Sounds/click" }, Effects(g));
        Assert.Equal(new[] { "SoundProbe.nosuch" }, g.Host.Services.Audio.UnmappedCues);
        Assert.DoesNotContain(g.Log, l => l.Contains("nosuch")); // the debug log stays the game's own
    }

    [Fact]
    public void A_subclass_is_heard_through_its_own_entry_first_then_through_its_base_class()
    {
        using var g = Game();
        var quiet = g.Get<QuietSoundProbe>("Quiet");
        // Each cue gets a frame of its own, otherwise only one of the two would be heard.
        quiet.Cue("thud"); g.Step();
        quiet.Cue("click"); g.Step();
        Assert.Equal(new[] { "Sounds/chime", "Sounds/click" }, Effects(g));
    }

    [Theory]
    [InlineData("100", "100", "100", false, 0.5f, 1f)]
    [InlineData("50", "40", "100", false, 0.1f, 0.5f)]
    [InlineData("100", "0", "30", false, 0f, 0.3f)]
    [InlineData("loud", "150", "-1", false, 0.5f, 1f)]     // bad values: reported, defaults used
    [InlineData("100", "100", "100", true, 0f, 0f)]       // --mute
    public void Volumes_come_from_the_settings_and_mute_silences_everything(string master, string effects, string music, bool mute, float chime, float score)
    {
        // An effect's volume is master times effects times its entry's volume: 0.5 * 0.4 * 0.5 =
        // 0.1 for the chime in the second row. The score uses the music volume instead, 0.5 * 1 =
        // 0.5.
        var settings = With(("masterVolume", master), ("effectsVolume", effects), ("musicVolume", music));
        using var g = Game(settings);
        g.Host.Services.Audio.Muted = mute;
        // Waits out the score's fade-in, so that its volume reflects the settings alone.
        g.StepSeconds(AudioService.CrossfadeSeconds + 0.1f);
        g.Get<SoundProbe>("Probe").Cue("chime");
        g.Step();
        Assert.Equal(chime, g.Audio.Voices.Single(v => v.Sound == "Sounds/chime").Volume, 3);
        Assert.Equal(score, g.Audio.Voices.Single(v => v.Sound == "Sounds/a").Volume, 3);
        // The unreadable master volume must be reported under its key, and the rows with a good
        // one must not report it.
        Assert.Equal(master == "loud", settings.Problems.Any(p => p.Contains("masterVolume")));
    }

    [Fact]
    public void A_volume_changed_while_playing_takes_effect_at_once()
    {
        var settings = With(("musicVolume", "100"));
        using var g = Game(settings);
        g.StepSeconds(AudioService.CrossfadeSeconds + 0.1f);
        settings.Set("musicVolume", "25");
        // Read without a step in between: the change must reach the playing voice itself and not
        // wait for the next frame.
        Assert.Equal(0.25f, g.Audio.Voices.Single(v => v.Sound == "Sounds/a").Volume, 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_every_sound_when_the_player_asked_and_regaining_it_resumes(bool muteWhenUnfocused, bool pauses)
    {
        using var g = Game(With(("muteWhenUnfocused", muteWhenUnfocused ? "true" : "false")));
        var probe = g.Get<SoundProbe>("Probe");
        probe.Hold("hum");
        g.Host.Services.Audio.Focused = false;
        probe.Cue("click");
        g.Step();
        // Keeps the looping voices, the score and the held hum, so that the same ones can be
        // checked again once the focus is back.
        var playing = g.Audio.Voices.Where(v => v.Loop).ToList();
        Assert.All(playing, v => Assert.Equal(pauses, v.Paused));
        Assert.Equal(!pauses, Effects(g).Contains("Sounds/click")); // an effect in the background is dropped, not saved up
        g.Host.Services.Audio.Focused = true;
        g.Step();
        Assert.All(playing, v => Assert.False(v.Paused));
    }

    [Fact]
    public void A_loop_plays_while_its_owner_runs_changes_when_asked_and_stops_with_its_object()
    {
        using var g = Game();
        var probe = g.Get<SoundProbe>("Probe");
        probe.Hold("hum"); probe.Hold("hum"); // asked every frame, started once
        g.Step();
        // Single fails if the second request had started another hum.
        var hum = g.Audio.Voices.Single(v => v.Sound == "Sounds/hum");
        Assert.True(hum.Loop);
        probe.Hold("click");
        // No step is needed here: asking for another loop stops the old one within the call.
        Assert.True(hum.Stopped);
        var click = g.Audio.Voices.Single(v => v.Sound == "Sounds/click" && v.Loop);
        // Switching the object off sends no request to the sound service, so the loop is checked
        // after the next frame.
        probe.GameObject.SetActive(false);
        g.Step();
        Assert.True(click.Stopped);
    }

    [Fact]
    public void The_next_scene_brings_its_score_in_over_the_last_one_which_fades_out_and_stops()
    {
        using var g = Game();
        // The first score must be at full volume before the change, or the halfway figures below
        // would not hold.
        g.StepSeconds(AudioService.CrossfadeSeconds + 0.1f);
        var a = g.Audio.Voices.Single(v => v.Sound == "Sounds/a");
        Assert.Equal(1f, a.Volume, 3);
        g.Scene.SceneManager.LoadScene("B");
        g.Step();
        var b = g.Audio.Voices.Single(v => v.Sound == "Sounds/b");
        g.StepSeconds(AudioService.CrossfadeSeconds / 2);
        // Halfway the old score should be near 0.5 and the new one near 0.25. The ranges leave
        // room for the frame spent on the scene change and for the shape of the fade.
        Assert.InRange(a.Volume, 0.3f, 0.7f);
        Assert.InRange(b.Volume, 0.15f, 0.35f);          // halfway to its own 0.5
        // The extra tenth of a second carries the fade past its end, where the old voice must be
        // stopped and not just silent.
        g.StepSeconds(AudioService.CrossfadeSeconds / 2 + 0.1f);
        Assert.True(a.Stopped);
        Assert.Equal(0.5f, b.Volume, 3);
        g.Scene.SceneManager.LoadScene("B");             // the same score again carries on, no restart
        g.Step();
        Assert.Single(g.Audio.Voices, v => v.Sound == "Sounds/b");
    }

    [Fact]
    public void A_full_screen_advertisement_pauses_the_game_s_sound_until_it_closes()
    {
        var ads = new ShowingAds();
        // The factory hands over the test's own object, so the test can open and close the
        // advertisement while the game runs.
        using var g = new HeadlessGame(_root, new[] { GameAssembly.Assembly, typeof(SoundProbe).Assembly }, advertising: _ => ads);
        g.Load("A");
        ads.Showing = true;
        g.Get<SoundProbe>("Probe").Cue("click");
        g.Step();
        var score = g.Audio.Voices.Single(v => v.Sound == "Sounds/a");
        Assert.True(score.Paused);
        // An effect cued during the advertisement is dropped, while the score is only paused and
        // goes on afterwards.
        Assert.DoesNotContain("Sounds/click", Effects(g));
        ads.Showing = false;
        g.Step();
        Assert.False(score.Paused);
    }

    /// <summary>
    /// Reports a full-screen advertisement whenever the test sets Showing; banners and
    /// interstitials are passed on to NoAdvertising.
    /// </summary>
    private sealed class ShowingAds : IAdvertising
    {
        private readonly NoAdvertising _none = new();
        public bool Showing { get; set; }
        public bool FullScreenShowing => Showing;
        public void Initialize(string appId) { }
        public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => _none.CreateBanner(adUnitId, size, position);
        public IInterstitial CreateInterstitial(string adUnitId) => _none.CreateInterstitial(adUnitId);
        public void OnFrame(Scene scene, EventSystem events) { }
    }

    [Fact]
    public void A_broken_or_missing_sound_is_reported_by_file_and_entry_and_everything_else_still_plays()
    {
        // The files are damaged before the game is created: thud.wav exists but has no RIFF
        // header, and hum.wav is missing.
        File.WriteAllText(Path.Combine(_root, "Sounds", "thud.wav"), "not a sound");
        File.Delete(Path.Combine(_root, "Sounds", "hum.wav"));
        using var g = Game();
        var probe = g.Get<SoundProbe>("Probe");
        // A step after each cue keeps them from competing, so each broken file is really tried and
        // the click cannot win over it.
        probe.Cue("thud"); g.Step();
        probe.Cue("hum"); g.Step();
        probe.Cue("click"); g.Step();
        Assert.Equal(new[] { "Sounds/click" }, Effects(g));
        Assert.Contains("Sound: content/Sounds/sounds.json: cues.SoundProbe.thud: content/Sounds/thud.wav: not a WAV file (no RIFF/WAVE header)", g.Log);
        Assert.Contains("Sound: content/Sounds/sounds.json: cues.SoundProbe.hum: no sound file content/Sounds/hum.wav", g.Log);
    }

    [Theory]
    [InlineData("""{ "cues": { "NoSuchClass.open": "Sounds/click" } }""", "cues.NoSuchClass.open: no component class NoSuchClass")]
    [InlineData("""{ "cues": { "SoundProbe": "Sounds/click" } }""", "cues.SoundProbe: a cue is named \"Class.action\"")]
    [InlineData("""{ "cues": { "SoundProbe.click": { "sound": "Sounds/click", "volume": 2 } } }""", "cues.SoundProbe.click.volume: bad value 2")]
    [InlineData("""{ "cues": { "SoundProbe.click": { "file": "Sounds/click" } } }""", "cues.SoundProbe.click.file: unknown field")]
    [InlineData("""{ "cues": { "SoundProbe.click": 3 } }""", "cues.SoundProbe.click: expected a sound path or")]
    [InlineData("""{ "music": {} }""", "music: unknown section (cues, scores)")]
    [InlineData("""{ "cues": { "SoundProbe.click": "Sounds/click", } """, "not valid JSON")]
    [InlineData("""{ "scores": { "A": "Sounds/nosuch" } }""", "scores.A: no sound file content/Sounds/nosuch.wav")]
    public void The_content_check_names_the_entry_of_every_bad_line_of_the_sound_table(string table, string problem)
    {
        // The faulty table is in place before the game starts, so each row also shows that the
        // game still loads its scene with it.
        Table(table);
        using var g = Game();
        var problems = ContentValidator.Validate(g.Host);
        // The message must begin with the table's path and name the entry; the text after that may
        // go on, as it does where the row gives only part of it.
        Assert.Contains(problems, p => p.StartsWith("content/Sounds/sounds.json: ", StringComparison.Ordinal) && p.Contains(problem));
    }

    [Theory]
    [InlineData(8, 1, "only 16-bit PCM is played (format 1, 8 bits)")]
    [InlineData(16, 3, "3 channels (1 or 2 are played)")]
    public void A_sound_in_a_format_the_game_does_not_play_is_refused_with_the_reason(int bits, int channels, string reason)
    {
        // Overwrites the good click.wav, which the table already maps, so the reason is reported
        // under that entry.
        WriteWav("click", 0.1, bits, channels);
        using var g = Game();
        Assert.Contains(ContentValidator.Validate(g.Host), p => p.EndsWith("cues.SoundProbe.click: content/Sounds/click.wav: " + reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_cut_short_is_refused_and_a_stereo_file_is_read()
    {
        var ok = File.ReadAllBytes(Path.Combine(_root, "Sounds", "click.wav"));
        // Sixty bytes hold the 44-byte header and 16 bytes of data, while the header still
        // announces 4410.
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Parse(ok.AsSpan(0, 60), "cut"));
        Assert.Equal("chunk 'data' runs past the end of the file", e.Message);
        WriteWav("stereo", 0.5, channels: 2);
        var data = WavReader.Read(Path.Combine(_root, "Sounds", "stereo.wav"), "stereo");
        Assert.Equal((2, 22050), (data.Channels, data.SampleRate));
        // Half a second of stereo is 11025 * 2 * 2 = 44100 bytes; at 88200 bytes per second that
        // gives 0.5 s, so a reader that ignored the channels would get 1 s.
        Assert.Equal(0.5, data.Seconds, 2);
    }
}
