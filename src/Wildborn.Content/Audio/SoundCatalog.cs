using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Wildborn.Engine;
using Wildborn.Content.Audio;

namespace Wildborn.Content;

/// <summary>The game's sounds: every clip the game plays by name under "AudioClip", and the ambient ones under "RandomAudioClip".</summary>
/// <remarks>
/// <para>Every clip is synthesised here from <see cref="Seed"/> and its name, so the same build always sounds the same.
/// A clip is made on its first load and kept for the process, shared by every engine (nothing writes to a clip's
/// samples).</para>
/// <para>The game loads the whole catalogue at once, when its audio manager is made. The first load of any clip
/// therefore sets every other clip going on the thread pool, and later loads wait for theirs if it is not done yet:
/// the wait is about that of the longest clip (a music loop) instead of the sum of all. Making a clip touches nothing
/// but its own buffers, so the threads share nothing.</para>
/// </remarks>
public static class SoundCatalog
{
    /// <summary>Folder of the clips the game plays by name.</summary>
    public const string EffectsFolder = "AudioClip";

    /// <summary>Folder of the ambient clips picked at random in battle.</summary>
    public const string AmbientFolder = "RandomAudioClip";

    /// <summary>The seed every clip is made from (with its name).</summary>
    public const ulong Seed = 0x5749_4C44_424F_524EUL;

    private static readonly (string Name, Func<ulong, float[]> Make)[] Effects =
    {
        ("Menu-Music", MusicTracks.Menu),
        ("Day-Map-Music_1", MusicTracks.Day),
        ("Player - Start3", SoundEffects.BattleBegins),
        ("Player - Start1", SoundEffects.IntroPass),
        ("Player-Start2", SoundEffects.IntroLands),
        ("Rabbit-Death", SoundEffects.Squeal),
        ("Energy-Low", SoundEffects.Warning),
        ("Mammoth-Death", SoundEffects.BigDeath),
        ("Player-Attack", SoundEffects.Attack),
        ("Player-Death", SoundEffects.PlayerDeath),
        ("Player - Game - Over", SoundEffects.GameOver),
        ("Player-Jump", SoundEffects.Jump),
        ("Level-Up", SoundEffects.LevelUp),
        ("Food-Eaten-Completely", SoundEffects.FoodEatenCompletely),
        ("Button-Sound", SoundEffects.Button),
        ("Portal-Sound", SoundEffects.Portal),
        ("Player-Food-Pickup", SoundEffects.FoodPickup),
        ("Player-Food-Drop", SoundEffects.FoodDrop),
        ("Eat-Sound", SoundEffects.Eat),
        ("Drink-Sound", SoundEffects.Drink),
    };

    private static readonly (string Name, Func<ulong, float[]> Make)[] Ambient =
    {
        ("Birds", AmbientSounds.Birds),
        ("Wind", AmbientSounds.Wind),
        ("Insects", AmbientSounds.Insects),
        ("Howl", AmbientSounds.Howl),
        ("Water", AmbientSounds.Water),
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);
    private static int _prefetched;

    /// <summary>Where clips made by an earlier run are kept (the desktop host's disk cache), or null to make every clip each run.</summary>
    /// <remarks>Set before the first load. Making the catalogue is about half a second of CPU on the cores the start-up also needs.</remarks>
    public static ISoundStore? Store { get; set; }

    /// <summary>Names of the clips under <see cref="EffectsFolder"/>: the music and every effect the game plays.</summary>
    public static IReadOnlyList<string> EffectNames { get; } = Effects.Select(e => e.Name).ToArray();

    /// <summary>Names of the clips under <see cref="AmbientFolder"/>.</summary>
    public static IReadOnlyList<string> AmbientNames { get; } = Ambient.Select(e => e.Name).ToArray();

    /// <summary>Names of the two music loops.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = new[] { "Menu-Music", "Day-Map-Music_1" };

    /// <summary>Registers every clip in <paramref name="resources"/>, to be made on its first load.</summary>
    public static void Register(ResourceCatalog resources)
    {
        // Synthesis starts now, on the thread pool, so that its half second overlaps the building of the map rather
        // than following it when the audio manager first asks for a clip.
        StartSynthesis();
        foreach ((string name, _) in Effects)
            resources.Register(EffectsFolder + "/" + name, () => Get(EffectsFolder, name));
        foreach ((string name, _) in Ambient)
            resources.Register(AmbientFolder + "/" + name, () => Get(AmbientFolder, name));
    }

    /// <summary>The clip <paramref name="name"/> of <paramref name="folder"/>, made once per process.</summary>
    /// <exception cref="KeyNotFoundException">No such clip.</exception>
    public static AudioClip Get(string folder, string name)
    {
        StartSynthesis();
        return Entry(folder, name).Value;
    }

    /// <summary>Starts making every clip on the thread pool, once per process.</summary>
    public static void StartSynthesis()
    {
        if (Interlocked.Exchange(ref _prefetched, 1) == 0)
            Prefetch();
    }

    private static Lazy<AudioClip> Entry(string folder, string name)
        => Cache.GetOrAdd(folder + "/" + name, _ => new Lazy<AudioClip>(() => Load(folder, name, Store), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>The clip as <paramref name="store"/> keeps it, or made afresh (and kept there) when it keeps none that is whole.</summary>
    public static AudioClip Load(string folder, string name, ISoundStore? store)
    {
        string key = folder + "/" + name;
        byte[]? kept = store?.Read(key);
        if (kept != null)
        {
            if (kept.Length > 0 && kept.Length % sizeof(short) == 0)
                return AudioClip.FromPcm(name, MemoryMarshal.Cast<byte, short>(kept).ToArray(), Synth.Rate);
            Log.Warning($"Sounds: the kept copy of '{key}' is {kept.Length} bytes, not whole samples; making it again.");
        }
        AudioClip clip = Make(folder, name);
        store?.Write(key, MemoryMarshal.AsBytes(clip.PcmSamples));
        return clip;
    }

    private static void Prefetch()
    {
        // Longest first, so the music loops are under way before the short effects.
        foreach ((string name, _) in Effects)
            Start(EffectsFolder, name);
        foreach ((string name, _) in Ambient)
            Start(AmbientFolder, name);

        static void Start(string folder, string name)
        {
            Lazy<AudioClip> entry = Entry(folder, name);
            ThreadPool.UnsafeQueueUserWorkItem(static e =>
            {
                try
                {
                    _ = e.Value;
                }
                catch (Exception)
                {
                    // The clip's own load gets the same exception from the Lazy, and the resource loader logs it.
                }
            }, entry, preferLocal: false);
        }
    }

    /// <summary>Makes the clip afresh, bypassing the cache.</summary>
    public static AudioClip Make(string folder, string name)
    {
        var table = folder switch
        {
            EffectsFolder => Effects,
            AmbientFolder => Ambient,
            _ => throw new KeyNotFoundException($"No sound folder '{folder}'."),
        };
        foreach ((string n, Func<ulong, float[]> make) in table)
        {
            if (n == name)
                return new AudioClip(name, make(SeedOf(name)), Synth.Rate);
        }
        throw new KeyNotFoundException($"No sound '{name}' in '{folder}'.");
    }

    /// <summary>FNV-1a of the name over the catalogue's seed: one clip's change of recipe leaves every other clip as it was.</summary>
    private static ulong SeedOf(string name)
    {
        ulong h = 14695981039346656037UL ^ Seed;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
