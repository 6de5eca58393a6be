/*
 * Runs a seeded random player through 3,600 seconds of game time on a headless engine and then
 * examines what was gathered on the way. Failures surface through three channels: the runner's own
 * failure, errors caught by a log listener, and the heap samples the scenario took. The log
 * settings and game statics are process-wide, so both are put back afterwards.
 */
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests;

/// <summary>An hour of game time with a random player, headless: nothing throws, nothing drifts out of range, memory stays flat.</summary>
[Collection("Framework statics")]
public sealed class SoakTests : IDisposable
{
    private readonly string _dataFolder = Scratch.Folder("wildborn-soak-");

    public SoakTests()
    {
        GameStatics.Reset();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Scratch.Delete(_dataFolder);
    }

    [Fact]
    public void AnHourOfRandomPlay_HoldsEveryInvariant()
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string message)
        {
            // The list is locked because a message may be logged from another thread than the
            // test's.
            if (level == LogLevel.Error)
                lock (errors) errors.Add(message);
        }
        Log.AddListener(Listen);
        bool wasToStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            var soak = new SoakScenario(gameSeconds: 3600, seed: 11);
            using (var host = new HeadlessHost(new EngineOptions { DataFolder = _dataFolder, Seed = 11 }))
            {
                GameContent.Install(host.Engine);
                var runner = new ScenarioRunner(soak, host.Engine);
                host.Engine.InputSource = runner;
                while (!runner.Finished && !host.Engine.QuitRequested)
                {
                    // Input is prepared before each step; at 0.1 s a step, an hour takes about
                    // 36,000 steps.
                    runner.BeforeFrame();
                    // The longest frame the engine takes: an hour of game time in the fewest frames.
                    host.Step(0.1f);
                }
                Assert.Null(runner.Failure);
                Assert.False(host.Engine.QuitRequested, "the random player quit the game");
            }
            // Checked after the host is disposed, so errors logged during shutdown count too.
            Assert.Empty(errors);
            // These minimums prove that the player really played, since an idle hour would also
            // log no errors.
            Assert.True(soak.Deaths >= 3, $"only {soak.Deaths} deaths in an hour");
            Assert.True(soak.Runs >= 3, $"only {soak.Runs} runs started");
            Assert.True(soak.MemorySamples.Count >= 4, $"{soak.MemorySamples.Count} memory samples");
            long first = soak.MemorySamples[0], last = soak.MemorySamples[^1];
            // Allows a quarter of growth plus 8 MB: a first sample of 100,000,000 bytes permits a
            // last one below 133,000,000.
            Assert.True(last < first * 1.25 + 8_000_000, $"the heap grew from {first:N0} to {last:N0} bytes");
        }
        finally
        {
            Log.ToStandardError = wasToStderr;
            Log.RemoveListener(Listen);
        }
    }
}
