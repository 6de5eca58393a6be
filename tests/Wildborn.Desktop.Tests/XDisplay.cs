using System.Diagnostics;
using System.Net.Sockets;

namespace Wildborn.Desktop.Tests;

/// <summary>An X display for window tests: the one in DISPLAY, or a private Xvfb started here and stopped at the end.</summary>
public sealed class XDisplay : IDisposable
{
    private Process? _xvfb;

    private readonly string _screen = "1280x720x24";
    private readonly string[] _extraArgs = Array.Empty<string>();

    public XDisplay()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            Name = display;
            return;
        }
        if (!OperatingSystem.IsLinux())
        {
            Problem = "no DISPLAY, and a virtual X server is only started on Linux";
            return;
        }
        string? xvfb = Tools.Find("Xvfb");
        if (xvfb == null)
        {
            Problem = "no DISPLAY and no Xvfb on PATH (install xvfb, or run `bash .ci/run`)";
            return;
        }
        StartXvfb(xvfb);
    }

    /// <summary>A private server of its own whatever DISPLAY says, for tests that change the server's settings.</summary>
    internal XDisplay(string screen, params string[] extraArgs)
    {
        _screen = screen;
        _extraArgs = extraArgs;
        string? xvfb = OperatingSystem.IsLinux() ? Tools.Find("Xvfb") : null;
        if (xvfb == null)
        {
            Problem = "no Xvfb on PATH (install xvfb) for a private X server";
            return;
        }
        StartXvfb(xvfb);
    }

    /// <summary>The display to run on, such as ":93"; null when none could be had (see <see cref="Problem"/>).</summary>
    public string? Name { get; private set; }

    /// <summary>Why there is no display.</summary>
    public string? Problem { get; private set; }

    /// <summary>Whether this is a private virtual server, whose root window holds nothing but the game.</summary>
    public bool IsPrivate => _xvfb != null;

    private void StartXvfb(string xvfb)
    {
        string lastError = "";
        // Displays from 90 up are rarely taken by a desktop or by xvfb-run (which starts at 99 and counts down).
        for (int n = 90; n < 130; n++)
        {
            string socket = $"/tmp/.X11-unix/X{n}";
            // A socket file alone may be left over from a server that was killed; only a listening one is taken.
            if (File.Exists($"/tmp/.X{n}-lock") || Listening(socket))
                continue;
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (string a in new[] { $":{n}", "-screen", "0", _screen, "-nolisten", "tcp" }.Concat(_extraArgs))
                start.ArgumentList.Add(a);
            Process p = Process.Start(start)!;
            var errors = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();

            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !(Listening(socket) && HoldsLock(n, p)))
                Thread.Sleep(50);
            // NOTE: two fixtures starting servers at once may both see the first one's socket; only the server whose
            // number is in the lock file owns the display.
            if (!p.HasExited && Listening(socket) && HoldsLock(n, p))
            {
                _xvfb = p;
                Name = $":{n}";
                return;
            }
            // Another server got there first, or this one cannot run at all: try the next number.
            Stop(p);
            lock (errors)
                lastError = errors.ToString().Trim();
            p.Dispose();
        }
        Problem = "Xvfb did not start on any display from :90 to :129" + (lastError.Length > 0 ? ": " + lastError : "");
    }

    private static bool HoldsLock(int display, Process p)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{display}-lock").Trim(), out int pid) && pid == p.Id;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool Listening(string socketPath)
    {
        if (!File.Exists(socketPath))
            return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Stops a server the polite way first, so it removes its socket and lock file.</summary>
    private static void Stop(Process p)
    {
        if (!p.HasExited)
        {
            try
            {
                Tools.Signal(p, "TERM");
            }
            catch (Exception)
            {
                // It may have exited between the check and the signal.
            }
            if (!p.WaitForExit(5000))
                p.Kill();
        }
        p.WaitForExit();
    }

    public void Dispose()
    {
        if (_xvfb == null)
            return;
        Stop(_xvfb);
        _xvfb.Dispose();
        _xvfb = null;
    }
}
