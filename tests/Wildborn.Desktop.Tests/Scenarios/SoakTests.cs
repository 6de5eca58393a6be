using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests;

/// <summary>Eight hours of game time with a random player, headless: nothing throws, nothing drifts out of range, memory stays flat.</summary>
[Collection("Framework statics")]
public sealed class SoakTests : IDisposable
{
    private const int Hours = 8;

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
    public void EightHoursOfRandomPlay_HoldEveryInvariant_TheHeapStaysFlat_AndTheQuitSavesTheRecordInMemory()
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                lock (errors) errors.Add(message);
        }
        Log.AddListener(Listen);
        bool wasToStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            var soak = new SoakScenario(gameSeconds: Hours * 3600, seed: 11);
            using (var host = new HeadlessHost(new EngineOptions { DataFolder = _dataFolder, Seed = 11 }))
            {
                GameContent.Install(host.Engine);
                var runner = new ScenarioRunner(soak, host.Engine);
                host.Engine.InputSource = runner;
                // The longest frame the engine takes: an hour of game time in the fewest frames.
                runner.Drive(() => host.Step(0.1f));
                Assert.Null(runner.Failure);
                Assert.False(host.Engine.QuitRequested, "the random player quit the game");

                // The quit's save must put exactly the record the game holds on disk.
                host.Engine.Quit();
                host.Step(0.1f);
                string inMemory = Json.Serialize(PlayerDataManager.Instance!.playerData);
                string onDisk = Json.Serialize(PlayerDataStore.Load(new KeyValueStore(_dataFolder)));
                Assert.Equal(inMemory, onDisk);
            }
            Assert.Empty(errors);
            Assert.True(soak.Deaths >= 3 * Hours, $"only {soak.Deaths} deaths in {Hours} hours");
            Assert.True(soak.Runs >= 3 * Hours, $"only {soak.Runs} runs started");
            Assert.True(soak.MemorySamples.Count >= 6 * Hours - 1, $"{soak.MemorySamples.Count} memory samples");
            // After the first hour (caches and pools at their working size) the heap after a full collection stays
            // within a few MB: a leak of 2 MB a game hour shows as 14 MB by the end.
            long settled = soak.MemorySamples[5];
            long highest = soak.MemorySamples.Skip(5).Max();
            Console.WriteLine($"soak heap samples (MB): {string.Join(" ", soak.MemorySamples.Select(b => (b / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))}");
            Assert.True(highest - settled < 4_000_000, $"the heap grew from {settled:N0} bytes after an hour to {highest:N0}");
        }
        finally
        {
            Log.ToStandardError = wasToStderr;
            Log.RemoveListener(Listen);
        }
    }
}
