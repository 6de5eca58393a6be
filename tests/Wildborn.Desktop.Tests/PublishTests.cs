/*
 * Publishes the self-contained linux-x64 release into a scratch folder and checks the result in
 * two ways. One test runs the executable with a bare environment and looks for a drawn frame in
 * its log; the other reads the main assembly's metadata to see that no development code went
 * along. Both get the build from the shared PublishedBuild fixture, which publishes on the first
 * use of Folder and deletes everything when the class is done.
 */
using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Wildborn.Desktop.Tests;

/// <summary>The release a player downloads: a self-contained build that starts from its own folder with no .NET installed.</summary>
public sealed class PublishTests : IClassFixture<XDisplay>, IClassFixture<PublishTests.PublishedBuild>
{
    private readonly XDisplay _display;
    private readonly PublishedBuild _build;
    private readonly string _work;

    public PublishTests(XDisplay display, PublishedBuild build)
    {
        _display = display;
        _build = build;
        _work = build.Work;
    }

    [SkippableFact]
    public void SelfContainedLinuxBuild_StartsFromItsFolder_AndDrawsAFrame()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the linux-x64 build is checked on Linux");
        Tools.RequireOrSkip(_display.Problem == null, _display.Problem ?? "");
        // The first use of Folder runs the whole publish, so the skips above must come before it.
        string output = _build.Folder;

        string exe = Path.Combine(output, "Wildborn");
        Assert.True(File.Exists(exe), "no executable in the published folder");
        var start = new ProcessStartInfo(exe) { WorkingDirectory = _work, UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(_work, "data"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("10");
        start.Environment["DISPLAY"] = _display.Name;
        // No SDK on the path and no runtime root: the folder must carry everything.
        start.Environment.Remove("DOTNET_ROOT");
        start.Environment["PATH"] = "/usr/bin:/bin";
        using Process game = Process.Start(start)!;
        // Reading to the end before waiting keeps the game from blocking on a full error pipe, and
        // keeps the text for the failure message.
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(120_000), "the published game did not quit");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{stderr}");
        Assert.Contains("First frame drawn.", File.ReadAllText(Path.Combine(_work, "data", "wildborn.log")));
    }

    [SkippableFact]
    public void ShippedAssembly_HoldsNoScenarioNorTestScene()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the linux-x64 build is checked on Linux");
        string folder = _build.Folder;
        // Names are taken from types inside the assemblies, so renaming an assembly does not leave
        // this check looking for an old file.
        string[] devAssemblies = { typeof(Scenario).Assembly.GetName().Name!, typeof(DevOptions).Assembly.GetName().Name! };
        foreach (string dev in devAssemblies)
            Assert.False(File.Exists(Path.Combine(folder, dev + ".dll")), $"{dev}.dll ships with the game");

        // Reads the published file as data without loading it, so the types seen are those in the
        // release and not those of the copy this test runs with.
        using var stream = File.OpenRead(Path.Combine(folder, "Wildborn.dll"));
        using var pe = new PEReader(stream);
        MetadataReader md = pe.GetMetadataReader();
        // Keeps top-level types only, to match the list of development types below, which leaves
        // nested ones out as well.
        var shipped = md.TypeDefinitions.Select(h => md.GetTypeDefinition(h))
            .Where(t => t.GetDeclaringType().IsNil)
            .Select(t => md.GetString(t.Name))
            .ToHashSet(StringComparer.Ordinal);
        // Proves that the names were really read; an empty set would pass the checks that follow.
        Assert.Contains(nameof(DesktopHost), shipped);
        // A reference alone is also refused, even where the development assembly's file is absent
        // from the folder.
        Assert.DoesNotContain(md.AssemblyReferences, r => devAssemblies.Contains(md.GetString(md.GetAssemblyReference(r).Name)));

        // Every type the scenarios and the runner define, by name (a move back would change the namespace), and anything called so.
        var devTypes = new[] { typeof(Scenario).Assembly, typeof(DevOptions).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsNested && t.Name != "Program" && !t.Name.StartsWith('<'))
            .Select(t => t.Name)
            .ToList();
        // Guards the other side of the comparison: with an empty list the name search below would
        // find too little.
        Assert.Contains(nameof(TestScenes), devTypes);
        // Two nets: an exact match with a development type's name, and any name containing
        // "Scenario" or "TestScene", which also catches a type that exists only in the game.
        string[] found = shipped.Where(n => devTypes.Contains(n) || n.Contains("Scenario", StringComparison.Ordinal)
                                            || n.Contains("TestScene", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        Assert.True(found.Length == 0, "the game ships " + string.Join(", ", found));
    }

    /// <summary>The linux-x64 release, published once for the class.</summary>
    public sealed class PublishedBuild : IDisposable
    {
        private readonly Lazy<string> _folder;

        public PublishedBuild()
        {
            // Lazy runs Publish once even if asked from several threads. It also keeps an
            // exception, so after a failed publish later asks fail with the same error instead of
            // publishing again.
            _folder = new Lazy<string>(Publish);
        }

        /// <summary>
        /// Made with the fixture, before any publish, and holds both the build and the started
        /// game's data, so deleting it clears up both.
        /// </summary>
        public string Work { get; } = Scratch.Folder("wildborn-publish-");

        /// <summary>The published folder; the first ask publishes it.</summary>
        public string Folder => _folder.Value;

        private string Publish()
        {
            string root = RepositoryRoot();
            string output = Path.Combine(Work, "wildborn-linux-x64");
            Run("dotnet", new[] { "publish", Path.Combine(root, "src", "Wildborn.Desktop"), "-c", "Release", "-r", "linux-x64",
                "--self-contained", "true", "-p:DebugType=none", "-o", output }, root, TimeSpan.FromMinutes(8));
            return output;
        }

        public void Dispose() => Scratch.Delete(Work);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until one holds Wildborn.slnx. Above the root of
        // the file system Parent is null, which ends the loop and leads to the exception.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Wildborn.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException("the test does not run inside the repository");
    }

    private static void Run(string program, string[] args, string folder, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Both streams are read while the program runs; if either were left alone, a full pipe
        // could stall a talkative build until the timeout.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(timeout), $"{program} did not finish in {timeout}");
        // The message is put together even on success, so taking the two results also waits for
        // both streams to end.
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed ({p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }
}
