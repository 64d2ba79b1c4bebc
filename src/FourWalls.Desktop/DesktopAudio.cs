using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FourWalls.Platform;
using Microsoft.Xna.Framework.Audio;

namespace FourWalls.Desktop;

/// <summary>Sound through MonoGame's audio device. Without a device (a server, CI, a virtual screen) the game
/// plays silently: <see cref="Open"/> then gives a silent output and the reason.</summary>
internal sealed class DesktopAudio : IAudioOutput
{
    private DesktopAudio() { }

    public bool IsAvailable => true;

    /// <summary>Opens the device, or explains in <paramref name="reason"/> why there is none.</summary>
    public static IAudioOutput Open(out string? reason)
    {
        reason = null;
        QuietAlsa();
        try
        {
            // the device opens on first use; a one-sample sound makes it open here, not on a press
            using var probe = new SoundEffect(new byte[2], 22050, AudioChannels.Mono);
            return new DesktopAudio();
        }
        catch (Exception e)
        {
            // what a missing device throws differs by platform and driver (no hardware, no library, a failed
            // context): any of them means silence, never a crash
            reason = e.GetBaseException() is NoAudioHardwareException ? "the sound library found no output" : e.GetBaseException().Message;
            return new SilentAudio();
        }
    }

    /// <summary>On Linux the sound library probes ALSA, which prints its own errors to the console when a machine
    /// has no sound card; the game says so in one line instead. The library is kept loaded, so the handler stays.</summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)set)((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
    }

    // ALSA's handler is variadic; the arguments past the format are left unread, which the C calling convention allows
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    public IAudioClip CreateClip(SoundData data) =>
        new Clip(data.Name, new SoundEffect(data.Pcm, data.SampleRate, data.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));

    public void Dispose() { }

    private sealed class Clip(string name, SoundEffect effect) : IAudioClip
    {
        public string Name => name;

        public IAudioVoice Play(float volume, bool loop)
        {
            SoundEffectInstance? instance = null;
            try
            {
                instance = effect.CreateInstance();
                instance.IsLooped = loop;
                instance.Volume = Math.Clamp(volume, 0f, 1f);
                instance.Play();
                return new Voice(instance, instance.Volume);
            }
            catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException)
            {
                // too many sounds at once: this one is dropped
                instance?.Dispose();
                return new Voice(null, 0f);
            }
        }

        public void Dispose() => effect.Dispose();
    }

    private sealed class Voice(SoundEffectInstance? instance, float volume) : IAudioVoice
    {
        private float _volume = volume;

        public float Volume
        {
            get => _volume;
            set
            {
                float v = Math.Clamp(value, 0f, 1f);
                if (v == _volume) return;
                _volume = v;
                if (instance is { IsDisposed: false }) instance.Volume = v;
            }
        }

        public bool IsPlaying => instance is { IsDisposed: false, State: SoundState.Playing };

        public bool Paused
        {
            get => instance is { IsDisposed: false, State: SoundState.Paused };
            set
            {
                if (instance is not { IsDisposed: false }) return;
                if (value && instance.State == SoundState.Playing) instance.Pause();
                else if (!value && instance.State == SoundState.Paused) instance.Resume();
            }
        }

        public void Stop()
        {
            if (instance is not { IsDisposed: false }) return;
            instance.Stop();
            instance.Dispose();
        }
    }
}
