using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>Plays the engine's mix through raylib's audio stream while the audio device is open.</summary>
/// <remarks>
/// <para>raylib pulls the stream through a callback on its device thread; the callback only copies from the mixer's
/// lock-free ring, and the main thread tops the ring up once a frame (see <see cref="AudioMixer"/>). The other way to
/// feed a stream, polling <c>IsAudioStreamProcessed</c> and pushing with <c>UpdateAudioStream</c> each frame, would
/// have the main thread take raylib's audio lock every frame and would add a whole buffer of latency, because the
/// stream's buffers would have to outlast the longest frame.</para>
/// <para>raylib calls the callback with its own audio lock held, so nothing in it may call back into raylib, wait,
/// allocate or log.</para>
/// </remarks>
internal sealed unsafe class AudioOutput : IDisposable
{
    // The device thread reaches the ring through this; a callback has no object of its own.
    private static AudioRing? _ring;

    private readonly AudioMixer _mixer;
    private AudioStream _stream;
    private bool _open;

    private AudioOutput(AudioMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
        _open = true;
    }

    /// <summary>Starts playing <paramref name="engine"/>'s mix; null, after one log line, when raylib cannot give it a stream.</summary>
    /// <remarks>Call only once the audio device is open. One output at a time: raylib has one device.</remarks>
    public static AudioOutput? Start(GameEngine engine)
    {
        if (!Raylib.IsAudioDeviceReady())
            return null;
        AudioMixer mixer = engine.Audio;
        AudioStream stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, (uint)mixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("Audio: the device gave no stream; running without sound.");
            return null;
        }
        Volatile.Write(ref _ring, mixer.AttachOutput());
        Raylib.SetAudioStreamCallback(stream, &Pull);
        Raylib.PlayAudioStream(stream);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Audio: playing the mix at {mixer.SampleRate} Hz, {mixer.Channels} channel."));
        return new AudioOutput(mixer, stream);
    }

    /// <summary>Samples the device found missing and heard as silence since the start.</summary>
    public long SilentSamples => _mixer.Output?.SilentFrames ?? 0;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* buffer, uint frames)
    {
        var destination = new Span<float>(buffer, (int)frames);
        AudioRing? ring = Volatile.Read(ref _ring);
        if (ring == null)
            destination.Clear();
        else
            ring.Read(destination);
    }

    /// <summary>Stops the stream and hands the mix back to game time. Call before the audio device closes; safe to call twice.</summary>
    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        AudioRing? ring = _mixer.Output;
        // Once the stream is unloaded raylib calls the callback no more, so the ring can go.
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Volatile.Write(ref _ring, null);
        _mixer.DetachOutput();
        if (ring != null)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Audio: stopped after {ring.TotalRead} samples; {ring.SilentFrames} came too late and were silence ({ring.StarvedReads} times)."));
        }
    }
}
