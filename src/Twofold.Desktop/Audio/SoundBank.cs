using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Twofold.Engine.Diagnostics;

namespace Twofold.Desktop.Audio;

/// <summary>
/// The effects as raylib sounds. Without an audio device the bank stays silent and says so once in the log;
/// playing is then a no-op. The master volume is the player's volume, or 0 when muted.
/// </summary>
internal sealed unsafe partial class SoundBank : IDisposable
{
    private readonly Sound[] sounds = new Sound[Enum.GetValues<SoundEffect>().Length];
    private readonly bool ready;
    private bool muted;
    private float volume = 1f;

    public SoundBank(Log log, bool muted)
    {
        // The log line below says it once; the sound libraries' own complaints would only repeat it.
        SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            log.Info("no audio device found: playing without sound");
            return;
        }

        foreach (var effect in Enum.GetValues<SoundEffect>())
        {
            var samples = ToneSynth.Samples(effect);
            var bytes = samples.Length * sizeof(short);
            var data = (short*)NativeMemory.Alloc((nuint)bytes);
            samples.AsSpan().CopyTo(new Span<short>(data, samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = ToneSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sounds[(int)effect] = Raylib.LoadSoundFromWave(wave);
            NativeMemory.Free(data);
        }

        Muted = muted;
    }

    public bool IsReady => ready;

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    /// <summary>The master volume from 0 to 1 while not muted.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    private void ApplyVolume()
    {
        if (ready)
        {
            Raylib.SetMasterVolume(muted ? 0f : volume);
        }
    }

    private static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetAlsaErrorHandler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: nothing to silence.
        }
    }

    // ALSA's handler is variadic; the extra arguments are never read, which is safe with the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    /// <summary>Plays an effect at <paramref name="loudness"/> (0 to 1) of the master volume.</summary>
    public void Play(SoundEffect effect, float loudness = 1f)
    {
        if (ready && !muted)
        {
            var sound = sounds[(int)effect];
            Raylib.SetSoundVolume(sound, Math.Clamp(loudness, 0f, 1f));
            Raylib.PlaySound(sound);
        }
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        foreach (var sound in sounds)
        {
            Raylib.UnloadSound(sound);
        }

        Raylib.CloseAudioDevice();
    }
}
