namespace Wildborn.Engine;

/// <summary>Plays one <see cref="AudioClip"/> at a time through the engine's <see cref="AudioMixer"/>, once or looping.</summary>
/// <remarks>
/// <para>Sounds are not positional: the game's sounds are music, the interface and the player's own animal, all heard
/// from the camera, so every source plays at its volume wherever its object is.</para>
/// <para>Playback runs on unscaled time (see <see cref="AudioMixer"/>). Hiding, disabling or destroying the source
/// stops it. Main thread only.</para>
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private AudioMixer? _mixer;

    // Playback state, kept here and advanced by the mixer.
    internal int VoiceIndex = -1;
    internal AudioClip? PlayingClip;
    internal long Position; // fixed point, in the clip's samples
    internal long Step;
    internal float AppliedGain;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Whether the clip starts over at its end; may change while it plays.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            // The time played so far counts under the old setting.
            _mixer?.Sync();
            _loop = value;
        }
    }

    /// <summary>Gain from 0 to 1 (values outside are clamped, NaN is 0); takes effect at once, smoothed over a few milliseconds.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True from <see cref="Play"/> until the clip has run to its end (never, when looping) or the source is stopped.</summary>
    public bool isPlaying
    {
        get
        {
            _mixer?.Sync();
            return VoiceIndex >= 0;
        }
    }

    /// <summary>Seconds into the clip that is playing; 0 when nothing plays.</summary>
    public float PlaybackPosition
    {
        get
        {
            _mixer?.Sync();
            AudioClip? clip = PlayingClip;
            return clip == null ? 0f : (float)((double)(Position >> AudioMixer.FractionBits) / clip.SampleRate);
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, also when it was already playing.</summary>
    /// <remarks>Without a clip, or on a source that is hidden, disabled or not in a running scene, nothing plays.</remarks>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled || GameObject.Scene == null)
            return;
        _mixer ??= GameObject.Scene.Engine.Audio;
        _mixer.Start(this, _clip);
    }

    /// <summary>Stops playing; a stopped source starts from the beginning at its next <see cref="Play"/>.</summary>
    public void Stop() => _mixer?.Stop(this);

    protected override void Awake()
    {
        // A copy made by instantiation brings the original's playback fields along; it has played nothing yet.
        VoiceIndex = -1;
        PlayingClip = null;
        Position = 0;
        _mixer = GameObject.Scene?.Engine.Audio;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
