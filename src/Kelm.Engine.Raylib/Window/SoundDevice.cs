using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>Feeds the engine's mixer to the sound card. Without one the game is simply silent.</summary>
public sealed unsafe class SoundDevice : IDisposable
{
    private const int Channels = 2;
    private const int BitsPerSample = 32;

    private readonly AudioStream? mStream;

    public SoundDevice()
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            EngineLog.Info("There is no sound device.");
            return;
        }
        // The mixer's statics must exist before the device's thread asks for them.
        _ = SoundEngine.Mixer;
        mStream = Raylib.LoadAudioStream(SoundBank.SampleRate, BitsPerSample, Channels);
        Raylib.SetAudioStreamCallback(mStream.Value, &Fill);
        Raylib.PlayAudioStream(mStream.Value);
    }

    public void Dispose()
    {
        if (mStream is not { } stream)
        {
            return;
        }

        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames) => SoundEngine.Mixer.Mix(new(buffer, (int)frames * Channels));
}
