/*
 * Stands in for a sound device in tests: nothing is played, and each start is kept as an entry in
 * a list. A clip from CreateClip holds its owner, and its Play stamps a new voice with the owner's
 * frame number, adds it to Voices and returns that same object, so a later stop, pause or volume
 * change shows in the recorded entry.
 */
namespace FourWalls.Harness;

/// <summary>One sound started, as a <see cref="RecordingAudio"/> saw it.</summary>
public sealed class RecordedVoice : IAudioVoice
{
    public required string Sound { get; init; }
    public required long Frame { get; init; }
    public required bool Loop { get; init; }
    /// <summary>The volume it started at; <see cref="Volume"/> follows later changes.</summary>
    public required float StartVolume { get; init; }
    public float Volume { get; set; }
    public bool Stopped { get; private set; }
    public bool Paused { get; set; }
    /// <summary>
    /// No clock ends a voice: a sound that does not loop still counts as playing until it is
    /// stopped or paused.
    /// </summary>
    public bool IsPlaying => !Stopped && !Paused;
    public void Stop() => Stopped = true;
    public override string ToString() => $"{Frame}: {Sound}{(Loop ? " (loop)" : "")}";
}

/// <summary>Records every sound started, with the frame it started in, for tests.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly Func<long> _frame;

    public RecordingAudio(Func<long> frame) => _frame = frame;

    public List<RecordedVoice> Voices { get; } = new();
    public List<string> Clips { get; } = new();
    public bool IsAvailable => true;

    public IAudioClip CreateClip(SoundData data)
    {
        Clips.Add(data.Name);
        return new Clip(this, data.Name);
    }

    public void Dispose() { }

    private sealed class Clip(RecordingAudio owner, string name) : IAudioClip
    {
        public string Name => name;

        public IAudioVoice Play(float volume, bool loop)
        {
            var v = new RecordedVoice { Sound = name, Frame = owner._frame(), Loop = loop, StartVolume = volume, Volume = volume };
            owner.Voices.Add(v);
            return v;
        }

        public void Dispose() { }
    }
}
