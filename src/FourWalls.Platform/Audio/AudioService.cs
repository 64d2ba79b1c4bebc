using System.Collections.Concurrent;

namespace FourWalls.Platform;

/// <summary>The game's sound: effects that components cue by name, loops that they hold, and a score per scene
/// that crossfades when the scene changes. Sounds are decoded while a scene is prepared and handed to the device
/// when it goes live, so a press only starts a voice. Volumes come from the settings "masterVolume",
/// "effectsVolume" and "musicVolume" (0 to 100); "muteWhenUnfocused" pauses everything while the window is in
/// the background.</summary>
public sealed class AudioService : IDisposable
{
    public const float CrossfadeSeconds = 1.5f;
    public static readonly string[] SettingNames = { "masterVolume", "effectsVolume", "musicVolume", "muteWhenUnfocused" };

    private readonly ResourceStore _store;
    private readonly Settings _settings;
    private readonly DebugLog _log;
    private readonly IAudioOutput _output;
    private readonly SoundTable _table;
    // by sound path, each read once; its samples are let go once the device has its own copy
    private readonly ConcurrentDictionary<string, Decoded> _decoded = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _problems = new();
    private readonly Dictionary<string, IAudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), SoundEntry?> _resolved = new();
    private readonly SortedSet<string> _unmapped = new(StringComparer.Ordinal);
    private readonly List<Voice> _effects = new(), _loops = new(), _fading = new();
    private Voice? _score;
    private SoundEntry? _pending;
    private float _master = 1f, _effectsVolume = 1f, _musicVolume = 1f;
    private bool _muteWhenUnfocused, _muted, _focused = true, _silenced;
    private double _now;

    public AudioService(ResourceStore store, Settings settings, DebugLog log, IAudioOutput output)
    {
        _store = store;
        _settings = settings;
        _log = log;
        _output = output;
        _table = SoundTable.Load(store);
        foreach (var p in _table.Problems) _problems.Enqueue(p);
        ReadSettings();
        settings.Changed += key => { if (Array.IndexOf(SettingNames, key) >= 0) ReadSettings(); };
    }

    public SoundTable Table => _table;
    /// <summary>Cues raised that the table has no sound for.</summary>
    public IReadOnlyCollection<string> UnmappedCues => _unmapped;
    public IAudioOutput Output => _output;

    /// <summary>Silences everything (the command line's --mute); the scores go on playing unheard.</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; ApplyVolumes(); }
    }

    /// <summary>Whether the window has the focus; without it and with "muteWhenUnfocused", sound pauses.</summary>
    public bool Focused
    {
        get => _focused;
        set => _focused = value;
    }

    private float EffectGain => _muted ? 0f : _master * _effectsVolume;
    private float MusicGain => _muted ? 0f : _master * _musicVolume;

    public void ReadSettings()
    {
        // the settings check the range as they are read; the clamp keeps a value set in code in it too
        _master = Math.Clamp(_settings.GetInt("masterVolume", 100), 0, 100) / 100f;
        _effectsVolume = Math.Clamp(_settings.GetInt("effectsVolume", 100), 0, 100) / 100f;
        _musicVolume = Math.Clamp(_settings.GetInt("musicVolume", 100), 0, 100) / 100f;
        _muteWhenUnfocused = _settings.GetBool("muteWhenUnfocused", true);
        ApplyVolumes();
    }

    /// <summary>Plays the sound of a component's action at the end of this frame: the table's entry for the
    /// component's class, or failing that for the nearest base class that has one.</summary>
    public void Cue(Component source, string action)
    {
        if (Resolve(source, action) is not { } entry) return;
        if (entry.Background) { if (!_silenced) StartEffect(entry); return; }
        if (_pending == null || entry.Priority >= _pending.Priority) _pending = entry;
    }

    /// <summary>Keeps one looping sound playing for its owner (null stops it). It also stops when the owner stops
    /// running (its object inactive, its scene gone); an owner that wants it back asks again.</summary>
    public void SetLoop(Component owner, string? action)
    {
        int i = _loops.Count - 1;
        while (i >= 0 && _loops[i].Owner != owner) i--;
        if (i >= 0)
        {
            if (_loops[i].Action == action) return;
            _loops[i].Stop();
            _loops.RemoveAt(i);
        }
        if (action == null || Resolve(owner, action) is not { } entry || Clip(entry) is not { } clip) return;
        var v = new Voice(clip.Play(entry.Volume * EffectGain, loop: true), entry) { Owner = owner, Action = action };
        if (_silenced) v.Handle.Paused = true;
        _loops.Add(v);
    }

    private SoundEntry? Resolve(Component source, string action)
    {
        var type = source.GetType();
        if (_resolved.TryGetValue((type, action), out var found)) return found;
        for (var t = type; t != null && t != typeof(Component) && found == null; t = t.BaseType)
            _table.Cues.TryGetValue(SoundTable.ClassName(t) + "." + action, out found);
        // silent, and kept for the tests that play every cue; the debug log is the game's own
        if (found == null) _unmapped.Add(SoundTable.ClassName(type) + "." + action);
        _resolved[(type, action)] = found;
        return found;
    }

    private IAudioClip? Clip(SoundEntry e) => _clips.TryGetValue(e.Sound, out var c) ? c : null;

    /// <summary>Decodes the effects (once) and the scene's score; runs while the scene is prepared, off the main loop.</summary>
    internal void Prepare(string sceneName)
    {
        // a hundred small files: side by side they take a few milliseconds instead of twenty
        Parallel.ForEach(_table.Cues.Values, Decode);
        if (_table.Scores.TryGetValue(sceneName, out var score)) Decode(score);
    }

    private void Decode(SoundEntry e) => _decoded.GetOrAdd(e.Sound, _ =>
    {
        var problem = DecodeProblem(_store, e, out var data);
        if (problem != null) _problems.Enqueue(problem);
        return new Decoded { Data = data, Seconds = data?.Seconds ?? 0 };
    });

    /// <summary>Reads an entry's file; what is wrong with it, naming the table's entry and the file, or null.</summary>
    public static string? DecodeProblem(ResourceStore store, SoundEntry e, out SoundData? data)
    {
        data = null;
        var where = $"content/{SoundTable.TablePath}.json: {e.Key}";
        var file = store.SoundFile(e.Sound);
        if (file == null) return $"{where}: no sound file content/{e.Sound}.wav";
        try { data = WavReader.Read(file, e.Sound); return null; }
        catch (InvalidDataException x) { return $"{where}: content/{e.Sound}.wav: {x.Message}"; }
        catch (ContentException x) { return $"{where}: content/{e.Sound}.wav: {x.Detail}"; }
    }

    /// <summary>The scene goes live: its sounds reach the device and its score fades in over the old one.</summary>
    internal void GoLive(Scene scene)
    {
        while (_problems.TryDequeue(out var p))
        {
            _log.Write("Sound: " + p);
            Console.Error.WriteLine("Sound: " + p);
        }
        foreach (var (path, decoded) in _decoded)
        {
            if (decoded.Data is not { } data) continue;
            decoded.Data = null;
            try { _clips[path] = _output.CreateClip(data); }
            catch (Exception x) { _log.Write($"Sound: content/{path}.wav: the device refused it ({x.Message})"); }
        }
        var next = _table.Scores.TryGetValue(scene.Name, out var s) ? s : null;
        if (_score?.Entry == next) return;
        if (_score != null) _fading.Add(_score);
        _score = next != null && Clip(next) is { } clip ? new Voice(clip.Play(0f, loop: true), next) { Fade = 0f } : null;
        if (_score != null && _silenced) _score.Handle.Paused = true;
    }

    /// <summary>After each frame: plays the frame's effect, follows the loops' owners, moves the crossfade.</summary>
    internal void EndFrame(float deltaTime, bool fullScreenAd)
    {
        _now += deltaTime;
        bool silence = fullScreenAd || (!_focused && _muteWhenUnfocused);
        if (silence != _silenced)
        {
            _silenced = silence;
            foreach (var v in AllVoices()) v.Handle.Paused = silence;
        }
        if (_pending is { } e)
        {
            _pending = null;
            if (!silence) StartEffect(e);
        }
        for (int i = _effects.Count - 1; i >= 0; i--)
        {
            if (_effects[i].Ends > _now) continue;
            _effects[i].Stop(); // done by now; stopping gives the device its voice back
            _effects.RemoveAt(i);
        }
        for (int i = _loops.Count - 1; i >= 0; i--)
        {
            var owner = _loops[i].Owner!;
            if (owner.IsActiveAndEnabled && !owner.Scene.IsUnloaded) continue;
            _loops[i].Stop();
            _loops.RemoveAt(i);
        }
        if (silence) return;
        float step = deltaTime / CrossfadeSeconds;
        if (_score is { Fade: < 1f } score)
        {
            score.Fade = Math.Min(1f, score.Fade + step);
            score.Handle.Volume = score.Entry.Volume * MusicGain * score.Fade;
        }
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var f = _fading[i];
            f.Fade -= step;
            if (f.Fade > 0f) { f.Handle.Volume = f.Entry.Volume * MusicGain * f.Fade; continue; }
            f.Stop();
            _fading.RemoveAt(i);
        }
    }

    private void StartEffect(SoundEntry e)
    {
        if (Clip(e) is not { } clip) return;
        var seconds = _decoded.TryGetValue(e.Sound, out var d) ? d.Seconds : 1.0;
        // a little past its length, as game time and the device's clock drift apart
        _effects.Add(new Voice(clip.Play(e.Volume * EffectGain, loop: false), e) { Ends = _now + seconds + 0.25 });
    }

    private IEnumerable<Voice> AllVoices()
    {
        foreach (var v in _effects) yield return v;
        foreach (var v in _loops) yield return v;
        foreach (var v in _fading) yield return v;
        if (_score != null) yield return _score;
    }

    private void ApplyVolumes()
    {
        foreach (var v in _effects) v.Handle.Volume = v.Entry.Volume * EffectGain;
        foreach (var v in _loops) v.Handle.Volume = v.Entry.Volume * EffectGain;
        foreach (var v in _fading) v.Handle.Volume = v.Entry.Volume * MusicGain * v.Fade;
        if (_score != null) _score.Handle.Volume = _score.Entry.Volume * MusicGain * _score.Fade;
    }

    public void Dispose()
    {
        foreach (var v in AllVoices()) v.Stop();
        foreach (var c in _clips.Values) c.Dispose();
        _clips.Clear();
        _output.Dispose();
    }

    private sealed class Decoded
    {
        public SoundData? Data { get; set; }
        public double Seconds { get; init; }
    }

    private sealed class Voice(IAudioVoice handle, SoundEntry entry)
    {
        public IAudioVoice Handle { get; } = handle;
        public SoundEntry Entry { get; } = entry;
        public Component? Owner { get; init; }
        public string? Action { get; init; }
        public double Ends { get; init; } = double.MaxValue;
        public float Fade { get; set; } = 1f;

        public void Stop()
        {
            try { Handle.Stop(); }
            catch (Exception) { /* a device gone away has nothing left to stop */ }
        }
    }
}
