using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The music and sound effects manager, registered under "AudioManager" at start-up.</summary>
/// <remarks>
/// <para>Plays one looping music track at a time on the music source and any number of overlapping effects on a pool
/// of sources on its own scene object, all by clip name; every 15 s of game time in battle it plays an ambient clip.
/// The two volumes start at 1 on every launch and are not saved.</para>
/// <para>The music source is never part of the effect pool. The host object is the main camera, so without that rule
/// the music source would sit among the effect sources: the effects volume would change the music, and an effect could
/// take the music source over while the music is stopped.</para>
/// <para>An unknown or empty clip name plays nothing and says nothing. Main thread only; the class-wide fields assume
/// one audio manager per process.</para>
/// </remarks>
public class AudioManager : MangerBase
{
    private const string ClipFolder = "AudioClip";

    /// <summary>How much of the new music is mixed at once when it starts.</summary>
    internal const float HandOverSeconds = 0.7f;
    private const string RandomClipFolder = "RandomAudioClip";
    private const float AmbientPeriod = 15f; // seconds of game time

    /// <summary>Every clip under "AudioClip", in load order.</summary>
    public AudioClip[] AudioClipArray = Array.Empty<AudioClip>();

    /// <summary>The named catalogue of <see cref="AudioClipArray"/>.</summary>
    internal static Dictionary<string, AudioClip> _DicAudio = new(StringComparer.Ordinal);

    /// <summary>The music source.</summary>
    internal static AudioSource? audioBGM;

    /// <summary>The effect pool as last read from the manager's object.</summary>
    internal static AudioSource[] audioSources = Array.Empty<AudioSource>();

    /// <summary>Every clip under "RandomAudioClip": the ambient sounds.</summary>
    public AudioClip[] RandomClipArray = Array.Empty<AudioClip>();

    /// <summary>Music volume, 0 to 1.</summary>
    public float bgVolume = 1f;

    /// <summary>Effect volume, 0 to 1.</summary>
    public float sfxVolume = 1f;

    /// <summary>Forgets the catalogue and the sources, as a fresh process has them.</summary>
    internal static void ResetForTests()
    {
        _DicAudio = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        audioBGM = null;
        audioSources = Array.Empty<AudioSource>();
    }

    protected override void Awake()
    {
        LoadAudioClip();
        _DicAudio = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (AudioClip clip in AudioClipArray)
        {
            if (!_DicAudio.TryAdd(clip.Name, clip))
                Log.Error($"Audio: two clips are named '{clip.Name}' under \"{ClipFolder}\"; the later one is left out.");
        }
        audioBGM = Engine.Scene.MainCamera?.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        audioSources = EffectPool();
        InvokeRepeating(nameof(PlayRandomSFX), AmbientPeriod, AmbientPeriod);
    }

    /// <summary>Loads both clip folders.</summary>
    public void LoadAudioClip()
    {
        AudioClipArray = Engine.Resources.LoadAll<AudioClip>(ClipFolder);
        RandomClipArray = Engine.Resources.LoadAll<AudioClip>(RandomClipFolder);
    }

    /// <summary>Plays the named clip once as an effect; an unknown or empty name plays nothing.</summary>
    public void PlaySFX(string acName)
    {
        if (!string.IsNullOrEmpty(acName) && _DicAudio.TryGetValue(acName, out AudioClip? clip))
            PlaySFX(clip);
    }

    /// <summary>Plays <paramref name="ac"/> once on the first idle effect source, or on a new one when all are busy.</summary>
    public void PlaySFX(AudioClip? ac)
    {
        if (ac == null)
            return;
        audioSources = EffectPool();
        foreach (AudioSource source in audioSources)
        {
            if (!source.isPlaying)
            {
                PlayOnce(source, ac);
                return;
            }
        }
        // Effects never wait and never cut each other off: the pool grows by one, and the next effect finds it.
        PlayOnce(GameObject.AddComponent<AudioSource>(), ac);
    }

    /// <summary>The ambient tick: in battle, one ambient clip picked at random.</summary>
    public void PlayRandomSFX()
    {
        if (gameManager?.gameState != GameState.Battle || RandomClipArray.Length == 0)
            return;
        PlaySFX(RandomClipArray[Engine.Random.Range(0, RandomClipArray.Length)]);
    }

    /// <summary>Plays the named clip as music; an unknown or empty name plays nothing.</summary>
    public void BGMPlay(string acName)
    {
        if (!string.IsNullOrEmpty(acName) && _DicAudio.TryGetValue(acName, out AudioClip? clip))
            PlayBGM(clip);
    }

    /// <summary>Plays <paramref name="ac"/> as looping music from its start, also when it was already playing.</summary>
    public void PlayBGM(AudioClip? ac)
    {
        if (ac == null || !audioBGM.IsAlive())
            return;
        audioBGM.Clip = ac;
        audioBGM.Loop = true;
        audioBGM.Volume = bgVolume;
        audioBGM.Play();
        // The music changes as a run starts or ends, and the frames that follow build the new screen and world:
        // long ones, which the device would otherwise bridge with silence.
        Engine.Audio.MixAhead(HandOverSeconds);
    }

    /// <summary>Stops the music.</summary>
    public void StopBGMPlay()
    {
        if (audioBGM.IsAlive())
            audioBGM.Stop();
    }

    /// <summary>Sets the music volume now and remembers it.</summary>
    public void SetBGVolume(float value)
    {
        if (audioBGM.IsAlive())
            audioBGM.Volume = value;
        bgVolume = value;
    }

    /// <summary>Sets the effect volume on the sources of the last effect's pool and remembers it for every effect to come.</summary>
    public void SetSFXVolume(float value)
    {
        foreach (AudioSource source in audioSources)
            source.Volume = value;
        sfxVolume = value;
    }

    private void PlayOnce(AudioSource source, AudioClip clip)
    {
        source.Loop = false;
        source.Clip = clip;
        source.Volume = sfxVolume;
        source.Play();
    }

    /// <summary>The audio sources on this object, in the order they were added, less the music source.</summary>
    /// <remarks>
    /// Read afresh on every effect, into a list kept for the purpose; the snapshot array is made anew only when the
    /// pool differs from it, so that an effect in a settled pool allocates nothing.
    /// </remarks>
    private AudioSource[] EffectPool()
    {
        List<AudioSource> read = _poolRead;
        read.Clear();
        GameObject.GetComponents(read);
        read.Remove(audioBGM!);
        AudioSource[] last = audioSources;
        if (last.Length == read.Count)
        {
            int i = 0;
            while (i < last.Length && ReferenceEquals(last[i], read[i]))
                i++;
            if (i == last.Length)
                return last;
        }
        return read.ToArray();
    }

    private readonly List<AudioSource> _poolRead = new();
}
