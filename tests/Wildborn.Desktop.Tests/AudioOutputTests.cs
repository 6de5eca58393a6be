using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wildborn.Content;
using Wildborn.Engine;
using Xunit.Abstractions;

namespace Wildborn.Desktop.Tests;

/// <summary>
/// The real output path, mixer to ring to raylib's stream to a sound server: a private PulseAudio with a null sink
/// stands in for a sound card, and what reaches the sink is recorded from its monitor.
/// </summary>
public sealed class AudioOutputTests
{
    private const int Rate = 44100;

    private readonly ITestOutputHelper _output;

    public AudioOutputTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [SkippableFact]
    public void AClipPlayedInTheGame_ReachesTheSoundServer_Whole()
    {
        Tools.RequireOrSkip(OperatingSystem.IsLinux() && Tools.Find("pulseaudio") != null && Tools.Find("parec") != null && Tools.Find("pactl") != null,
            "PulseAudio (packages pulseaudio and pulseaudio-utils) is not installed, so there is no sound server to play to");

        // A real-time path on a machine shared with other test runs: a sound server starved of CPU can drop part of the
        // clip on its own side. The clip must come through whole once in a few tries; a broken path never does.
        Match best = default;
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            best = PlayAndRecord();
            if (best.Correlation > 0.9)
                break;
            _output.WriteLine($"attempt {attempt}: correlation {best.Correlation:F3}; trying again");
        }
        Assert.True(best.Correlation > 0.9, $"the recording does not hold the clip (best correlation {best.Correlation:F3})");
        Assert.InRange(best.Gain, 0.5, 1.5);
    }

    private Match PlayAndRecord()
    {
        using var server = PrivatePulse.Start();
        using var recorder = Recorder.Start(server.Address);
        AudioClip clip = SoundCatalog.Get(SoundCatalog.EffectsFolder, "Level-Up");

        var engine = new GameEngine();
        AudioSource source = engine.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        long silent;
        Assert.True(OpenDeviceOn(server.Address), "raylib found no audio device on the private server:\n" + server.Describe());
        try
        {
            AudioOutput output = AudioOutput.Start(engine) ?? throw new InvalidOperationException("no stream on an open device");
            using (output)
            {
                // Frames at the pace of a real one: the device sets the mix's pace, the frames only top it up. A sound
                // server takes a moment to start pulling; the clip starts once it does, and a little after.
                var clock = Stopwatch.StartNew();
                double last = 0, playedAt = double.MaxValue;
                while (clock.Elapsed.TotalSeconds < Math.Min(playedAt + clip.Length + 0.8, 20))
                {
                    double now = clock.Elapsed.TotalSeconds;
                    if (playedAt == double.MaxValue && engine.Audio.Output!.TotalRead > Rate / 5)
                    {
                        source.Play();
                        playedAt = now;
                        _output.WriteLine($"the device began to pull within {now:F2} s; the clip plays from then");
                    }
                    engine.RunFrame((float)(now - last));
                    last = now;
                    Thread.Sleep(8);
                }
                Assert.True(playedAt < 20, "the device never pulled a sample");
                Assert.False(source.isPlaying, "the device did not take the whole clip in time");
                silent = output.SilentSamples;
            }
        }
        finally
        {
            Raylib.CloseAudioDevice();
        }

        float[] heard = recorder.Stop();
        _output.WriteLine($"recorded {heard.Length / (double)Rate:F2} s; {silent} samples of silence were filled in for a late mix");
        Assert.True(heard.Length > Rate, "the recording is shorter than a second:\n" + recorder.Errors);

        Match match = Find(heard, clip.ToFloats());
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the clip starts {match.Offset / (double)Rate:F3} s into the recording; correlation {match.Correlation:F4}, gain {match.Gain:F3}"));
        return match;
    }

    private readonly record struct Match(int Offset, double Correlation, double Gain);

    /// <summary>Where in <paramref name="heard"/> the clip plays, and how alike the two are over the clip's whole length.</summary>
    private static Match Find(float[] heard, float[] clip)
    {
        int onset = Array.FindIndex(heard, x => MathF.Abs(x) > 0.02f);
        Assert.True(onset >= 0, "the recording is silent");
        int head = Math.Min(clip.Length, Rate / 4);
        int bestLag = onset;
        double best = double.MinValue;
        // The onset is found where the clip has already risen a little; the true start is just before it.
        for (int lag = Math.Max(0, onset - Rate / 10); lag <= onset + Rate / 50 && lag + head <= heard.Length; lag++)
        {
            double c = Correlate(heard.AsSpan(lag, head), clip.AsSpan(0, head), out _);
            if (c > best)
            {
                best = c;
                bestLag = lag;
            }
        }
        int whole = Math.Min(clip.Length, heard.Length - bestLag);
        double correlation = Correlate(heard.AsSpan(bestLag, whole), clip.AsSpan(0, whole), out double gain);
        return new Match(bestLag, whole < clip.Length ? 0 : correlation, gain);
    }

    private static double Correlate(ReadOnlySpan<float> a, ReadOnlySpan<float> b, out double gain)
    {
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < a.Length; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }
        gain = bb > 0 ? Math.Sqrt(aa / bb) : 0;
        return aa > 0 && bb > 0 ? ab / Math.Sqrt(aa * bb) : 0;
    }

    /// <summary>Opens raylib's device on the given server; the sound library reads the server from the process environment.</summary>
    private static bool OpenDeviceOn(string address)
    {
        // The runtime keeps its own copy of the environment; the native library sees only the C one.
        setenv("PULSE_SERVER", address, 1);
        try
        {
            return AudioDevice.Open();
        }
        finally
        {
            unsetenv("PULSE_SERVER");
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    /// <summary>A PulseAudio server of this test's own, in a private runtime folder, with one null sink as its default.</summary>
    private sealed class PrivatePulse : IDisposable
    {
        private readonly Process _process;
        private readonly string _folder;
        private readonly System.Text.StringBuilder _log = new();

        private PrivatePulse(Process process, string folder)
        {
            _process = process;
            _folder = folder;
        }

        public string Address => "unix:" + Path.Combine(_folder, "native");

        public static PrivatePulse Start()
        {
            string folder = Path.Combine(Path.GetTempPath(), "wildborn-pulse-" + Guid.NewGuid().ToString("N")[..12]);
            Directory.CreateDirectory(folder);
            var start = new ProcessStartInfo(Tools.Find("pulseaudio")!)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // Nothing of the machine's own sound setup: a fresh home and runtime folder, no session bus.
            start.Environment.Clear();
            start.Environment["PATH"] = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
            start.Environment["HOME"] = folder;
            start.Environment["XDG_RUNTIME_DIR"] = folder;
            foreach (string a in new[]
            {
                "--daemonize=no", "-n", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--disable-shm=yes",
                "--log-target=stderr",
                "-L", $"module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
                "-L", "module-null-sink sink_name=wildborn format=float32le rate=44100 channels=2",
            })
            {
                start.ArgumentList.Add(a);
            }
            var server = new PrivatePulse(Process.Start(start)!, folder);
            server._process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (server._log) server._log.AppendLine(e.Data); };
            server._process.OutputDataReceived += (_, _) => { };
            server._process.BeginErrorReadLine();
            server._process.BeginOutputReadLine();

            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(15))
            {
                if (server._process.HasExited)
                    Assert.Fail("pulseaudio exited at start:\n" + server.Describe());
                if (File.Exists(Path.Combine(folder, "native")) && Answers(server.Address))
                    return server;
                Thread.Sleep(100);
            }
            server.Dispose();
            Assert.Fail("pulseaudio did not start within 15 s");
            return null!;
        }

        private static bool Answers(string address)
        {
            var info = new ProcessStartInfo(Tools.Find("pactl")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("--server=" + address);
            info.ArgumentList.Add("info");
            using Process p = Process.Start(info)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            return p.WaitForExit(5000) && p.ExitCode == 0;
        }

        public string Describe()
        {
            lock (_log)
                return _log.ToString();
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                Tools.Signal(_process, "TERM");
                if (!_process.WaitForExit(5000))
                    _process.Kill();
            }
            _process.WaitForExit();
            _process.Dispose();
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
                // A socket the server did not remove; the folder is under the temporary path anyway.
            }
        }
    }

    /// <summary>parec on the null sink's monitor: mono 32-bit floats at the mix's rate.</summary>
    private sealed class Recorder : IDisposable
    {
        private readonly Process _process;
        private readonly MemoryStream _data = new();
        private readonly Task _copy;
        private readonly Task<string> _errors;

        private Recorder(Process process)
        {
            _process = process;
            _copy = process.StandardOutput.BaseStream.CopyToAsync(_data);
            _errors = process.StandardError.ReadToEndAsync();
        }

        public string Errors => _errors.IsCompleted ? _errors.Result : "(parec is still running)";

        public static Recorder Start(string address)
        {
            var start = new ProcessStartInfo(Tools.Find("parec")!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in new[]
            {
                "--server=" + address, "--device=wildborn.monitor", "--raw", "--format=float32le", "--rate=44100",
                "--channels=1", "--latency-msec=20",
            })
            {
                start.ArgumentList.Add(a);
            }
            var recorder = new Recorder(Process.Start(start)!);
            Thread.Sleep(300); // the stream is connected and recording before anything plays
            return recorder;
        }

        public float[] Stop()
        {
            Thread.Sleep(200); // what is still on its way from the sink
            if (!_process.HasExited)
                Tools.Signal(_process, "INT");
            _process.WaitForExit(5000);
            _copy.Wait(5000);
            byte[] bytes = _data.ToArray();
            return MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 4 * 4)).ToArray();
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.Dispose();
        }
    }
}
