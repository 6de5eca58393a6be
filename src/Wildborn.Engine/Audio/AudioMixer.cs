namespace Wildborn.Engine;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> of one engine into a single mono stream of 32-bit floats at
/// <see cref="SampleRate"/>, and keeps the sources' playback positions.
/// </summary>
/// <remarks>
/// <para>Audio runs on unscaled time: music and clicks go on in a menu or pause at time scale 0, and a sound lasts as
/// long in the air as its clip, whatever the game's speed.</para>
/// <para>Without an output (no device: tests, CI, a machine without a sink) the mix only keeps time: every position
/// moves on by the engine's unscaled time, so <see cref="AudioSource.isPlaying"/> holds for exactly the clip's length
/// of unscaled game time. Nothing is computed for the samples nobody hears.</para>
/// <para>With an output attached (<see cref="AttachOutput"/>), the device sets the pace: once a frame, in the engine's
/// mix phase after the after-update hooks, the main thread tops the ring up to one frame's worth plus a margin, and positions move on by what was mixed. A frame's worth is
/// the longer of the recent frame times and what the device read during the recent frames, so slow frames get a
/// longer lead even past the game's cap on a frame's delta. The device thread
/// only ever reads the ring. A device that reads nothing for a quarter of a second is taken for stalled, and the
/// sources keep game time until it reads again, so that sounds still end and the game's pool of sources does not
/// fill with sounds that never finish.</para>
/// <para>Main thread only, like the rest of the engine. The steady-state frame allocates nothing.</para>
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>Samples per second of the mixed stream.</summary>
    public const int OutputSampleRate = 44100;

    /// <summary>Positions are fixed point with this many fraction bits, so clips at other rates step smoothly.</summary>
    internal const int FractionBits = 32;

    internal const long UnitStep = 1L << FractionBits;

    // A sound cut off mid-wave clicks; stopped or restarted sounds fade out over this many samples (about 6 ms).
    internal const int FadeSamples = 256;

    private const int MaximumFades = 16;

    // A device that has read nothing for this long is stalled (a sink that broke, or one still starting up).
    private const float StallSeconds = 0.25f;

    // Above this level the sum is bent smoothly towards full scale instead of clipping hard.
    private const float SoftClipKnee = 0.85f;

    private struct Fade
    {
        public AudioClip Clip;
        public long Position;
        public long Step;
        public bool Loop;
        public float Gain;
        public int Left;
    }

    private readonly GameTime _time;
    private readonly List<AudioSource> _voices = new(32);
    private readonly Fade[] _fades = new Fade[MaximumFades];
    private int _fadeCount;
    private float[] _scratch = Array.Empty<float>();
    private AudioRing? _output;
    private int _marginSamples;
    private float _frameEstimate;
    private long _clock;
    private long _clockBase;
    private double _timeBase;
    private long _lastRead;
    private long _readEstimate;
    private float _stalledFor;
    private double _stallCarry;

    internal AudioMixer(GameTime time)
    {
        _time = time;
        _timeBase = time.UnscaledTime;
    }

    /// <summary>Samples per second of the mixed stream.</summary>
    public int SampleRate => OutputSampleRate;

    /// <summary>Channels of the mixed stream: one.</summary>
    public int Channels => 1;

    /// <summary>The ring the device plays from, or null while there is no device.</summary>
    public AudioRing? Output => _output;

    /// <summary>Samples the mix has moved on since it started: the audio clock.</summary>
    public long Clock
    {
        get
        {
            Sync();
            return _clock;
        }
    }

    /// <summary>Sources playing now.</summary>
    public int PlayingCount
    {
        get
        {
            Sync();
            return _voices.Count;
        }
    }

    /// <summary>
    /// Starts feeding a ring for a device to play from, and hands it over. From now on the device's reading sets the
    /// pace of every source.
    /// </summary>
    /// <param name="marginSeconds">Lead kept in the ring beyond one frame's worth: at least the device's period.</param>
    /// <param name="capacity">Samples the ring holds (about three quarters of a second by default: room for <see cref="MixAhead"/>; the lead kept each frame is far less).</param>
    public AudioRing AttachOutput(float marginSeconds = 0.05f, int capacity = 32768)
    {
        Sync();
        var ring = new AudioRing(capacity);
        _scratch = new float[ring.Capacity];
        _marginSamples = (int)Math.Clamp(marginSeconds * OutputSampleRate, 0f, ring.Capacity / 2f);
        _frameEstimate = 1f / 60f;
        _lastRead = 0;
        _readEstimate = 0;
        _stalledFor = 0f;
        _output = ring;
        return ring;
    }

    /// <summary>Stops feeding the device's ring; sources go on in step with game time again.</summary>
    public void DetachOutput()
    {
        if (_output == null)
            return;
        _output = null;
        _clockBase = _clock;
        _timeBase = _time.UnscaledTime;
        _fadeCount = 0;
    }

    /// <summary>The mix's work for this frame; the engine calls it once a frame.</summary>
    internal void Mix()
    {
        if (_output == null)
        {
            Sync();
            return;
        }

        long read = _output.TotalRead;
        if (read != _lastRead)
        {
            // What the device took since the last frame is the frame's real length, also past the game's delta cap.
            _readEstimate = Math.Max(read - _lastRead, (long)(_readEstimate * 0.95));
            _lastRead = read;
            _stalledFor = 0f;
            _stallCarry = 0;
        }
        else if ((_stalledFor += _time.UnscaledDeltaTime) > StallSeconds)
        {
            KeepTimeWhileStalled();
            return;
        }

        // The next frame will probably be about as long as the longest of the last few.
        _frameEstimate = MathF.Max(_time.UnscaledDeltaTime, _frameEstimate * 0.95f);
        long frame = Math.Max((long)(_frameEstimate * OutputSampleRate), _readEstimate);
        FillTo((int)Math.Min(frame + _marginSamples, _output.Capacity));
    }

    /// <summary>Mixes up to <paramref name="seconds"/> ahead of the device at once (at most the ring's capacity), for long frames known to be coming.</summary>
    /// <remarks>
    /// The frame loop's lead covers a frame like the last few; a frame that builds a screen can be several times longer,
    /// and the device would play silence meanwhile. A sound started before the banked lead has run down is heard late
    /// by what is left of it.
    /// </remarks>
    public void MixAhead(float seconds)
    {
        if (_output == null || !(seconds > 0f))
            return;
        FillTo((int)Math.Min(seconds * OutputSampleRate, _output.Capacity));
    }

    private void FillTo(int lead)
    {
        int want = lead - _output!.Count;
        if (want <= 0)
            return;
        Span<float> block = _scratch.AsSpan(0, want);
        MixInto(block);
        _output.Write(block);
        _clock += want;
    }

    /// <summary>Brings the positions up to the current game time; with a device the device's pace rules instead.</summary>
    internal void Sync()
    {
        if (_output != null)
            return;
        long target = _clockBase + (long)Math.Round((_time.UnscaledTime - _timeBase) * OutputSampleRate);
        long n = target - _clock;
        if (n <= 0)
            return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioSource v = _voices[i];
            if (!Advance(v, n))
                RemoveAt(i);
        }
        _clock = target;
    }

    private void KeepTimeWhileStalled()
    {
        _stallCarry += _time.UnscaledDeltaTime * (double)OutputSampleRate;
        long n = (long)_stallCarry;
        _stallCarry -= n;
        if (n <= 0)
            return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!Advance(_voices[i], n))
                RemoveAt(i);
        }
        _fadeCount = 0;
        _clock += n;
    }

    internal void Start(AudioSource source, AudioClip clip)
    {
        Sync();
        if (source.VoiceIndex >= 0)
            FadeOut(source);
        else
        {
            source.VoiceIndex = _voices.Count;
            _voices.Add(source);
        }
        source.PlayingClip = clip;
        source.Position = 0;
        source.Step = clip.SampleRate == OutputSampleRate ? UnitStep : ((long)clip.SampleRate << FractionBits) / OutputSampleRate;
        source.AppliedGain = source.Volume;
        if (clip.SampleCount == 0)
            RemoveAt(source.VoiceIndex);
    }

    internal void Stop(AudioSource source)
    {
        if (source.VoiceIndex < 0)
            return;
        Sync();
        if (source.VoiceIndex < 0)
            return;
        FadeOut(source);
        RemoveAt(source.VoiceIndex);
    }

    private void FadeOut(AudioSource source)
    {
        // Only heard sound needs a tail; a mix that keeps time alone has nobody listening.
        if (_output == null || _fadeCount == MaximumFades || source.PlayingClip == null)
            return;
        _fades[_fadeCount++] = new Fade
        {
            Clip = source.PlayingClip,
            Position = source.Position,
            Step = source.Step,
            Loop = source.Loop,
            Gain = source.AppliedGain,
            Left = FadeSamples,
        };
    }

    private void RemoveAt(int index)
    {
        AudioSource removed = _voices[index];
        int last = _voices.Count - 1;
        if (index != last)
        {
            AudioSource moved = _voices[last];
            _voices[index] = moved;
            moved.VoiceIndex = index;
        }
        _voices.RemoveAt(last);
        removed.VoiceIndex = -1;
        removed.PlayingClip = null;
    }

    /// <summary>Moves a source on by <paramref name="samples"/> output samples; false once it has ended.</summary>
    private static bool Advance(AudioSource v, long samples)
    {
        long length = (long)v.PlayingClip!.SampleCount << FractionBits;
        v.Position += v.Step * samples;
        if (v.Position < length)
            return true;
        if (!v.Loop || length == 0)
            return false;
        v.Position %= length;
        return true;
    }

    private void MixInto(Span<float> destination)
    {
        destination.Clear();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioSource v = _voices[i];
            float target = v.Volume;
            float gain = v.AppliedGain;
            // A volume change ramps over the block: a jump in gain is a click.
            bool going = AddVoice(destination, v.PlayingClip!, ref v.Position, v.Step, v.Loop, gain, target, destination.Length);
            v.AppliedGain = target;
            if (!going)
                RemoveAt(i);
        }
        for (int i = _fadeCount - 1; i >= 0; i--)
        {
            ref Fade f = ref _fades[i];
            int n = Math.Min(f.Left, destination.Length);
            float from = f.Gain * f.Left / FadeSamples;
            float to = f.Gain * (f.Left - n) / FadeSamples;
            bool going = AddVoice(destination[..n], f.Clip, ref f.Position, f.Step, f.Loop, from, to, n);
            f.Left -= n;
            if (!going || f.Left <= 0)
            {
                _fades[i] = _fades[_fadeCount - 1];
                _fades[--_fadeCount] = default;
            }
        }
        SoftClip(destination);
    }

    /// <summary>Adds a clip from <paramref name="position"/> with a gain ramp over <paramref name="rampLength"/> samples; false once a non-looping clip has ended.</summary>
    private static bool AddVoice(Span<float> destination, AudioClip clip, ref long position, long step, bool loop, float gainFrom, float gainTo, int rampLength)
    {
        short[] src = clip.Pcm;
        int length = src.Length;
        if (length == 0)
            return false;
        // The PCM's scale rides in the gain: one multiply a sample, as with float samples.
        float gain = gainFrom * AudioClip.PcmScale;
        float gainStep = rampLength > 0 ? (gainTo - gainFrom) * AudioClip.PcmScale / rampLength : 0f;
        if (step == UnitStep)
        {
            int p = (int)(position >> FractionBits);
            int i = 0;
            while (i < destination.Length)
            {
                if (p >= length)
                {
                    if (!loop)
                    {
                        position = (long)p << FractionBits;
                        return false;
                    }
                    p = 0;
                }
                int run = Math.Min(destination.Length - i, length - p);
                if (gainStep == 0f)
                {
                    for (int k = 0; k < run; k++)
                        destination[i + k] += src[p + k] * gain;
                }
                else
                {
                    for (int k = 0; k < run; k++)
                    {
                        destination[i + k] += src[p + k] * gain;
                        gain += gainStep;
                    }
                }
                i += run;
                p += run;
            }
            if (p >= length && !loop)
            {
                position = (long)p << FractionBits;
                return false;
            }
            position = (long)(p >= length ? 0 : p) << FractionBits;
            return true;
        }

        long end = (long)length << FractionBits;
        for (int i = 0; i < destination.Length; i++)
        {
            if (position >= end)
            {
                if (!loop)
                    return false;
                position -= end;
            }
            int p = (int)(position >> FractionBits);
            float frac = (position & (UnitStep - 1)) * (1f / UnitStep);
            float a = src[p];
            float b = p + 1 < length ? src[p + 1] : loop ? src[0] : 0f;
            destination[i] += (a + (b - a) * frac) * gain;
            gain += gainStep;
            position += step;
        }
        return position < end || loop;
    }

    private static void SoftClip(Span<float> samples)
    {
        const float room = 1f - SoftClipKnee;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float m = MathF.Abs(x);
            if (m <= SoftClipKnee)
                continue;
            float bent = SoftClipKnee + room * MathF.Tanh((m - SoftClipKnee) / room);
            samples[i] = float.IsNaN(x) ? 0f : MathF.CopySign(bent, x);
        }
    }
}
