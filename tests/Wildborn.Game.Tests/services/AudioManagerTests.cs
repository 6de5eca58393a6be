/*
 * Drives the audio manager on a headless host and checks how it loads clips, pools effect sources,
 * plays music and ticks ambient sounds. The constructor registers constant-level clips before a
 * test calls Launch, because the manager's clip arrays are filled by the time it is created. Tests
 * then play something, step the host's clock and read the sources back through Effects, Playing
 * and Music. The music source, the source snapshot and the clip dictionary are static, so the
 * class sits in a named collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Reflection;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class AudioManagerTests : FrameworkFixture, IDisposable
{
    /// <summary>
    /// A power of two, so sums of frames are exact in binary: 96 frames are 1.5 s with no rounding
    /// drift.
    /// </summary>
    private const float Frame = 1f / 64f;

    /// <summary>
    /// Each sample is 0.25, so a zero in the mixed output can only be silence, and the sample count
    /// makes the clip last the given seconds.
    /// </summary>
    private static AudioClip Clip(string name, double seconds)
        => new(name, Enumerable.Repeat(0.25f, (int)(seconds * AudioMixer.OutputSampleRate)).ToArray(), AudioMixer.OutputSampleRate);

    private readonly List<string> _audioLog = new();
    private readonly Action<LogLevel, string> _listener;

    public AudioManagerTests()
    {
        // The log is static and may call in from another test's thread, hence the lock on the
        // list. Only lines that mention audio or the made-up name "Nope" are kept.
        _listener = (_, message) =>
        {
            if (message.Contains("Audio", StringComparison.Ordinal) || message.Contains("Nope", StringComparison.Ordinal))
            {
                lock (_audioLog)
                    _audioLog.Add(message);
            }
        };
        Log.AddListener(_listener);

        // A small catalogue of the game's names: long music, effects of known lengths, two ambient clips.
        ResourceCatalog resources = Host.Engine.Resources;
        resources.Register("AudioClip/Menu-Music", Clip("Menu-Music", 4));
        resources.Register("AudioClip/Day-Map-Music_1", Clip("Day-Map-Music_1", 4));
        resources.Register("AudioClip/Button-Sound", Clip("Button-Sound", 0.25));
        resources.Register("AudioClip/Level-Up", Clip("Level-Up", 1));
        resources.Register("RandomAudioClip/Birds", Clip("Birds", 2));
        resources.Register("RandomAudioClip/Wind", Clip("Wind", 2));
    }

    /// <summary>
    /// Hides the base method. Because the class lists IDisposable again, a call through the
    /// interface lands here, so the base teardown has to be called by hand. The listener goes first
    /// and records nothing of that teardown.
    /// </summary>
    public new void Dispose()
    {
        Log.RemoveListener(_listener);
        base.Dispose();
    }

    /// <summary>The managers' host object, which is the main camera, as in the game's scene.</summary>
    private GameObject MakeHost(bool withSource = false)
    {
        GameObject host = Scene.CreateObject("GameManager");
        host.AddComponent<Camera>();
        if (withSource)
            host.AddComponent<AudioSource>();
        return host;
    }

    private AudioManager Launch(bool cameraHasSource = false)
    {
        // The host must exist before the manager is added, because the manager is attached to the
        // object named "GameManager" and looks for its music source on the main camera.
        MakeHost(cameraHasSource);
        return Facade.AddManager<AudioManager>(ManagerName.AudioManager);
    }

    /// <summary>
    /// Set only once a manager exists, so read it after Launch.
    /// </summary>
    private static AudioSource Music => AudioManager.audioBGM!;

    /// <summary>
    /// Keeps the component order, which is the pool order the tests rely on. The music source is
    /// filtered out because it can sit on the same object.
    /// </summary>
    private static AudioSource[] Effects(AudioManager m)
        => m.GetComponents<AudioSource>().Where(s => s != AudioManager.audioBGM).ToArray();

    /// <summary>
    /// An idle source gives null even if it still holds its last clip, so one array shows both
    /// which sources are busy and with what.
    /// </summary>
    private static string?[] Playing(AudioSource[] sources) => sources.Select(s => s.isPlaying ? s.Clip!.Name : null).ToArray();

    /// <summary>Puts the game manager in <paramref name="state"/> without running that state's actions (there is no game here to run them on).</summary>
    private void EnterState(GameState state)
    {
        GameObject holder = Scene.CreateObject("flow");
        holder.SetActive(false); // its first-frame hook, which starts a game, never runs
        GameManager gm = holder.AddComponent<GameManager>();
        Facade.AddManager(ManagerName.GameManager, gm);
        // The field is private, so it is found by its name as text. A rename would give null here,
        // and the assert below turns that into a readable failure.
        FieldInfo? field = typeof(GameManager).GetField("_gameState", BindingFlags.Instance | BindingFlags.NonPublic);
        Assert.True(field != null, "the game manager keeps its state in '_gameState'");
        field.SetValue(gm, state);
        Assert.Equal(state, gm.gameState);
    }

    [Fact]
    public void Creation_LoadsBothFolders_AndNamesTheCatalogue()
    {
        AudioManager m = Launch();
        // Menu-Music is registered first but expected last: the array is in name order, not in
        // order of registration.
        Assert.Equal(new[] { "Button-Sound", "Day-Map-Music_1", "Level-Up", "Menu-Music" }, m.AudioClipArray.Select(c => c.Name));
        Assert.Equal(new[] { "Birds", "Wind" }, m.RandomClipArray.Select(c => c.Name));
        // Both sides are sorted because a dictionary promises no order for its keys.
        Assert.Equal(m.AudioClipArray.Select(c => c.Name).Order(), AudioManager._DicAudio.Keys.Order());
        Assert.Equal((1f, 1f), (m.bgVolume, m.sfxVolume));
        Assert.Empty(AudioManager.audioSources);
        // The camera had no source of its own, so the manager added one to it, and here the camera
        // is also the manager's object.
        Assert.Same(m.GameObject, Music.GameObject);
    }

    [Fact]
    public void TheMusicSource_IsTheMainCamerasOwn_WhenItHasOne()
    {
        // Camera and manager are on separate objects here, so the test can tell the camera's
        // source from one on the manager's object.
        GameObject camera = Scene.CreateObject("camera");
        camera.AddComponent<Camera>();
        AudioSource cameraSource = camera.AddComponent<AudioSource>();
        Scene.CreateObject("GameManager");
        AudioManager m = Facade.AddManager<AudioManager>(ManagerName.AudioManager);

        Assert.Same(cameraSource, AudioManager.audioBGM);
        Assert.Empty(m.GetComponents<AudioSource>());
    }

    [Fact]
    public void AnEffect_TakesTheFirstIdleSourceInPoolOrder()
    {
        AudioManager m = Launch();
        m.PlaySFX("Button-Sound"); // short
        m.PlaySFX("Level-Up");
        m.PlaySFX("Level-Up");
        AudioSource[] pool = Effects(m);
        Assert.Equal(new[] { "Button-Sound", "Level-Up", "Level-Up" }, Playing(pool));

        // 20 frames are 0.3125 s: longer than the 0.25 s click, shorter than the 1 s fanfare.
        Host.StepFrames(20, Frame); // the click is over; both fanfares play on
        Assert.Equal(new[] { null, "Level-Up", "Level-Up" }, Playing(pool));

        m.PlaySFX("Button-Sound");
        // Compares element by element, so the pool must hold the same sources in the same order.
        Assert.Equal(pool, Effects(m)); // no new source
        Assert.Equal(new[] { "Button-Sound", "Level-Up", "Level-Up" }, Playing(pool));
        Assert.Equal(1f, pool[0].Volume);
        Assert.False(pool[0].Loop);
    }

    [Fact]
    public void ABusyPool_GrowsByOneSource_WhichTheSnapshotTakesUpAtTheNextEffect()
    {
        AudioManager m = Launch();
        m.PlaySFX("Level-Up");
        m.PlaySFX("Level-Up");
        Assert.Equal(2, Effects(m).Length);
        Assert.Single(AudioManager.audioSources); // read before the second effect added its source

        m.PlaySFX("Level-Up");
        Assert.Equal(3, Effects(m).Length);
        // The third effect read two sources, found both busy and then added a third, so the
        // snapshot stays one behind until the next effect.
        Assert.Equal(2, AudioManager.audioSources.Length);
        Assert.All(Effects(m), s => Assert.True(s.isPlaying));
    }

    [Fact]
    public void EffectsInASettledPool_AllocateNothing_AndKeepTheSnapshot()
    {
        // A battle plays effects every few frames; a fresh array per effect showed as most of a frame's garbage.
        AudioManager m = Launch(cameraHasSource: false);
        // Three effects in a row grow the pool to three sources. After 30 frames (0.47 s) only the
        // click's source is idle.
        m.PlaySFX("Level-Up");
        m.PlaySFX("Level-Up");
        m.PlaySFX("Button-Sound");
        Host.StepFrames(30, Frame);
        // Needed before measuring: this effect finds an idle source, adds none, and lets the
        // snapshot catch up with the third source.
        m.PlaySFX("Button-Sound");
        AudioSource[] snapshot = AudioManager.audioSources;

        long allocated = 0;
        for (int i = 0; i < 10; i++)
        {
            Host.StepFrames(20, Frame); // the click is over
            // Counts this thread's allocations only, and brackets just PlaySFX, so what stepping
            // the host allocates is left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            m.PlaySFX("Button-Sound");
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        // Checks the reference, not the contents: an equal but newly built array would fail.
        Assert.Same(snapshot, AudioManager.audioSources);
    }

    [Fact]
    public void TheSameMusic_RestartsFromTheBeginning_AndLoops()
    {
        AudioManager m = Launch();
        m.BGMPlay("Menu-Music");
        Host.StepFrames(96, Frame); // 1.5 s
        Assert.Equal(1.5f, Music.PlaybackPosition, 3);

        m.BGMPlay("Menu-Music");
        Assert.Equal(0f, Music.PlaybackPosition);
        Assert.True(Music.isPlaying);
        Assert.True(Music.Loop);

        // 320 frames are 5 s from the restart. The 4 s clip has wrapped once, which leaves the
        // position at 1 s.
        Host.StepFrames(64 * 5, Frame); // past the 4 s clip's end
        Assert.True(Music.isPlaying);
        Assert.Equal(1f, Music.PlaybackPosition, 3);
    }

    [Fact]
    public void ANewTrack_IsMixedFarEnoughAhead_ThatTheLongFramesOfANewScreenPlayNoSilence()
    {
        AudioRing ring = Host.Engine.Audio.AttachOutput();
        AudioManager m = Launch();
        m.BGMPlay("Menu-Music");
        // Holds a sixteenth of the output rate, matching the 1/16 s steps below, so the reader
        // takes samples at the pace the game makes them.
        var frame = new float[AudioMixer.OutputSampleRate / 16];
        for (int f = 0; f < 20; f++)
        {
            Host.StepFrames(1, 1f / 16f);
            ring.Read(frame);
        }

        m.BGMPlay("Day-Map-Music_1");
        // The run's first frames build the HUD and show the world: the device reads on for half a second meanwhile.
        var gap = new float[AudioMixer.OutputSampleRate / 2];
        // Taken just before the long read, so starved reads from the warm-up do not count against
        // the new track.
        long starved = ring.StarvedReads;
        ring.Read(gap);
        Assert.Equal(starved, ring.StarvedReads);
        // The clips' level is 0.25. The limit lies just under it to allow for rounding, and any
        // silent sample falls below it.
        Assert.True(gap.All(x => x >= 0.249f), "the new music has gaps of silence");
    }

    [Fact]
    public void AnotherTrack_ReplacesTheMusic_AndStopStopsIt()
    {
        AudioManager m = Launch();
        m.BGMPlay("Menu-Music");
        m.BGMPlay("Day-Map-Music_1");
        Assert.Equal("Day-Map-Music_1", Music.Clip!.Name);
        // One, not two: the new track must take the old one's place and not play on top of it.
        Assert.Equal(1, Host.Engine.Audio.PlayingCount);

        m.StopBGMPlay();
        Assert.False(Music.isPlaying);
        Assert.Equal(0, Host.Engine.Audio.PlayingCount);
    }

    /// <summary>
    /// Besides empty, null and unknown names, these show that the match is exact: wrong case and a
    /// trailing space both miss, and "Birds" exists only among the ambient clips.
    /// </summary>
    public static TheoryData<string?> NamesNotInTheCatalogue => new() { "", null, "Nope", "menu-music", "Birds", "Menu-Music " };

    [Theory]
    [MemberData(nameof(NamesNotInTheCatalogue))]
    public void ANameNotInTheCatalogue_PlaysNothing_AndSaysNothing(string? name)
    {
        AudioManager m = Launch();
        // Drops whatever was logged during launch, so only the four calls below are judged.
        lock (_audioLog)
            _audioLog.Clear();

        m.PlaySFX(name!);
        m.BGMPlay(name!);
        // The cast picks the clip overload; a bare null would fit the string one as well.
        m.PlaySFX((AudioClip?)null);
        m.PlayBGM(null);

        Assert.Equal(0, Host.Engine.Audio.PlayingCount);
        Assert.Empty(Effects(m));
        lock (_audioLog)
            Assert.Empty(_audioLog);
    }

    public static TheoryData<GameState> QuietStates => new() { GameState.MainMenu, GameState.GameInit, GameState.GameOver };

    [Theory]
    [MemberData(nameof(QuietStates))]
    public void TheAmbientTick_OutsideBattle_PlaysNothing(GameState state)
    {
        AudioManager m = Launch();
        EnterState(state);
        // 46 s in steps of 0.05 s is long enough for three of the 15 s ambient ticks.
        Host.Advance(46, 0.05f);
        Assert.Equal(0, Host.Engine.Audio.PlayingCount);
        Assert.Empty(Effects(m));
    }

    [Fact]
    public void TheAmbientTick_InBattle_PlaysOneAmbientClipEvery15SecondsOfGameTime()
    {
        AudioManager m = Launch();
        EnterState(GameState.Battle);
        string[] ambient = m.RandomClipArray.Select(c => c.Name).ToArray();
        var heard = new List<(double, string)>();

        // Half of the time at time scale 0: game time, and so the tick, stands still.
        for (int frame = 0; frame < 2400; frame++)
        {
            // Game time runs for 200 frames (5 s) and then stands still for 200. The 2400 frames
            // are 60 s of steps but only 30 s of game time, so two ticks are due.
            Host.Engine.Time.TimeScale = frame % 400 < 200 ? 1f : 0f;
            Host.Step(0.025f);
            foreach (AudioSource s in Effects(m))
            {
                // Position 0 marks a clip that started in this very step, so each start is noted
                // once.
                if (s.isPlaying && s.PlaybackPosition == 0f)
                    heard.Add((Host.Engine.Time.Time, s.Clip!.Name));
            }
        }

        // Rounding absorbs the float error that builds up over the steps.
        Assert.Equal(new[] { 15.0, 30.0 }, heard.Select(h => Math.Round(h.Item1, 2)));
        Assert.All(heard, h => Assert.Contains(h.Item2, ambient));
    }

    [Fact]
    public void TheAmbientTick_WithNoAmbientClips_PlaysNothing()
    {
        // The fixture's host already has Birds and Wind registered, so this test clears the game's
        // statics and builds a host whose catalogue has no ambient folder.
        GameStatics.Reset();
        using var host = new HeadlessHost();
        host.Engine.Resources.Register("AudioClip/Button-Sound", Clip("Button-Sound", 0.1));
        GameObject hostObject = host.Scene.CreateObject("GameManager");
        AudioManager m = Facade.AddManager<AudioManager>(ManagerName.AudioManager);
        Assert.Same(hostObject, m.GameObject);

        // Called directly instead of waiting for the tick: a random pick from an empty array must
        // end quietly.
        m.PlayRandomSFX();
        Assert.Equal(0, host.Engine.Audio.PlayingCount);
    }

    [Fact]
    public void TheMusicVolume_ReachesTheMusicAtOnce_AndEveryLaterTrack()
    {
        AudioManager m = Launch();
        m.BGMPlay("Menu-Music");
        m.SetBGVolume(0.3f);
        Assert.Equal(0.3f, Music.Volume);
        Assert.Equal(0.3f, m.bgVolume);

        m.BGMPlay("Day-Map-Music_1");
        Assert.Equal(0.3f, Music.Volume);
    }

    [Fact]
    public void TheEffectsVolume_ReachesTheSourcesOfTheLastSnapshot_AndANewSourceAtItsNextUse()
    {
        AudioManager m = Launch();
        m.PlaySFX("Level-Up");
        m.PlaySFX("Level-Up"); // grows the pool; the snapshot holds only the first source
        AudioSource first = Effects(m)[0], added = Effects(m)[1];

        m.SetSFXVolume(0.4f);
        Assert.Equal(0.4f, first.Volume);
        Assert.Equal(1f, added.Volume);

        // Longer than the 1 s fanfares, so the two clicks that follow reuse both sources. The
        // second click gets the added source, which takes the effects volume as it plays.
        Host.Advance(1.5, Frame); // both idle again
        m.PlaySFX("Button-Sound");
        m.PlaySFX("Button-Sound");
        Assert.Equal(0.4f, added.Volume);
        Assert.Equal(0.4f, m.sfxVolume);
    }

    public static TheoryData<bool> CameraHasSource => new() { false, true };

    [Theory]
    [MemberData(nameof(CameraHasSource))]
    public void TheMusicSource_StaysOutOfTheEffectPool(bool cameraHasSource)
    {
        // The host object is the main camera, so the music source sits on the same object as the effect sources.
        // Neither the effects volume nor an effect may ever reach it.
        AudioManager m = Launch(cameraHasSource);
        Assert.Same(m.GameObject, Music.GameObject);
        // Music gets a volume that no effect uses, so a leak from either effects volume would show
        // in the last asserts.
        m.SetBGVolume(0.8f);
        m.BGMPlay("Menu-Music");
        // The stopped source is idle and would be the first choice if the pool did not leave it
        // out.
        m.StopBGMPlay(); // an idle music source, first on the object

        m.PlaySFX("Button-Sound");
        m.SetSFXVolume(0.2f);
        m.PlaySFX("Level-Up");
        m.SetSFXVolume(0.1f);

        Assert.DoesNotContain(Music, AudioManager.audioSources);
        Assert.False(Music.isPlaying);
        Assert.Equal("Menu-Music", Music.Clip!.Name);
        Assert.Equal(0.8f, Music.Volume);
        Assert.Equal(new[] { "Button-Sound", "Level-Up" }, Playing(Effects(m)));
    }

    [Fact]
    public void TwoClipsOfOneName_KeepTheFirst_WithOneLogLine()
    {
        // Same clip name in a subfolder, but 3 s long, so the length shows which of the two the
        // dictionary kept.
        Host.Engine.Resources.Register("AudioClip/zz/Level-Up", Clip("Level-Up", 3));
        AudioManager m = Launch();

        // The array holds all five clips; only the dictionary drops the second of a name.
        Assert.Equal(5, m.AudioClipArray.Length);
        Assert.Equal(1f, AudioManager._DicAudio["Level-Up"].Length);
        lock (_audioLog)
            Assert.Single(_audioLog, line => line.Contains("'Level-Up'", StringComparison.Ordinal));
        m.PlaySFX("Level-Up");
        Assert.Single(Effects(m), s => s.isPlaying);
    }
}
