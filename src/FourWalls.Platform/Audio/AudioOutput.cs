namespace FourWalls.Platform;

/// <summary>Where sound goes: the desktop's audio device, nothing at all, or a test's recorder. Called on the
/// main loop only; a backend that fails to play one sound logs and stays silent rather than throwing.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when no device could be opened: every sound is then silent.</summary>
    bool IsAvailable { get; }
    /// <summary>Hands decoded sound to the device, once per sound, while a scene goes live.</summary>
    IAudioClip CreateClip(SoundData data);
}

public interface IAudioClip : IDisposable
{
    string Name { get; }
    /// <summary>Starts a voice at a volume of 0 to 1.</summary>
    IAudioVoice Play(float volume, bool loop);
}

public interface IAudioVoice
{
    float Volume { get; set; }
    bool IsPlaying { get; }
    bool Paused { get; set; }
    void Stop();
}

/// <summary>No device: clips keep nothing, voices play for no one.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool IsAvailable => false;
    public IAudioClip CreateClip(SoundData data) => new Clip(data.Name);
    public void Dispose() { }

    private sealed class Clip(string name) : IAudioClip
    {
        public string Name => name;
        public IAudioVoice Play(float volume, bool loop) => new Voice { Volume = volume };
        public void Dispose() { }
    }

    private sealed class Voice : IAudioVoice
    {
        public float Volume { get; set; }
        public bool IsPlaying => false;
        public bool Paused { get; set; }
        public void Stop() { }
    }
}
