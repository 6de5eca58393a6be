/*
 * Checks the static bridge that turns an advertising call into one named method call on the host
 * activity, with a log line where the table gives one. Each test sets CurrentActivity, the
 * function that supplies the host, runs operations and reads what a fake host and a log listener
 * recorded. The Calls table feeds the test with a host and, through CallLines, the one without.
 * Log level, listener and statics are process-wide, so Dispose puts them back.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The bridge to the host application: which method each call reaches, with which arguments and log line.</summary>
[Collection("Framework statics")]
public sealed class AdvertisingSystemTests : IDisposable
{
    private readonly LogLevel _level = Log.MinimumLevel;
    /// <summary>
    /// Taken on the thread that builds the test. The listener drops lines from other threads, so
    /// exact comparisons of _lines are not upset by them and the list needs no lock.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<string> _lines = new();
    private readonly Action<LogLevel, string> _listener;

    public AdvertisingSystemTests()
    {
        // Lowered so that lines at Debug level count too; the earlier level is kept in _level for
        // Dispose.
        Log.MinimumLevel = LogLevel.Debug;
        _listener = (_, text) =>
        {
            if (Environment.CurrentManagedThreadId == _thread)
                _lines.Add(text);
        };
        Log.AddListener(_listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        Log.MinimumLevel = _level;
        GameStatics.Reset();
    }

    /// <summary>
    /// Writes calls and disposal into one list, so their order can be checked as well as their
    /// number.
    /// </summary>
    private sealed class DisposableHost : IHostActivity, IDisposable
    {
        public readonly List<string> Seen = new();
        public bool Fails;

        public void Call(string method, object[] args)
        {
            // Recorded before the throw, so a failing call still leaves its trace.
            Seen.Add("call " + method);
            if (Fails)
                throw new InvalidOperationException("the host fell over");
        }

        public void Dispose() => Seen.Add("released");
    }

    /// <summary>
    /// The operation and the host method differ in two rows: ADShowCpVideoAd calls ShowCpVideoAd,
    /// and ADShowMoreExciting calls MoreExciting. ADShowQuit logs nothing, and the award's line
    /// carries its argument.
    /// </summary>
    public static TheoryData<string, string, object[], string?> Calls => new()
    {
        // operation, then: host method, arguments, log line (null: none)
        { "ADShowTable", "ADShowTable", Array.Empty<object>(), "ADShowTable" },
        { "ADShowSceneNative", "ADShowSceneNative", Array.Empty<object>(), "ADShowSceneNative" },
        { "ADShowNative", "ADShowNative", Array.Empty<object>(), "ADShowNative" },
        { "ADShowCpVideoAd", "ShowCpVideoAd", Array.Empty<object>(), "ADShowCpVideoAd" },
        { "ADShowQuit", "ADShowQuit", Array.Empty<object>(), null },
        { "ADShowMoreExciting", "MoreExciting", Array.Empty<object>(), "ADShowMoreExciting" },
        { "ADShowMobileType", "ADShowMobileType", Array.Empty<object>(), "ADShowMobileType" },
        { "ADShowAward", "ADShowAward", new object[] { "1" }, "ADShowAward:1" },
        { "YinSiZhengCe", "YinSiZhengCe", Array.Empty<object>(), "YinSiZhengCe" },
    };

    /// <summary>
    /// An operation added to the table needs a case here too; without one the default throws and
    /// the row fails.
    /// </summary>
    private static void Run(string operation)
    {
        switch (operation)
        {
            case "ADShowTable": AdvertisingSystem.ADShowTable(); break;
            case "ADShowSceneNative": AdvertisingSystem.ADShowSceneNative(); break;
            case "ADShowNative": AdvertisingSystem.ADShowNative(); break;
            case "ADShowCpVideoAd": AdvertisingSystem.ADShowCpVideoAd(); break;
            case "ADShowQuit": AdvertisingSystem.ADShowQuit(); break;
            case "ADShowMoreExciting": AdvertisingSystem.ADShowMoreExciting(); break;
            case "ADShowMobileType": AdvertisingSystem.ADShowMobileType(); break;
            case "ADShowAward": AdvertisingSystem.ADShowAward("1"); break;
            case "YinSiZhengCe": AdvertisingSystem.YinSiZhengCe(); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_logs_its_line_and_reaches_its_host_method_with_its_arguments(string operation, string method, object[] args, string? line)
    {
        var host = new RecordingHost();
        AdvertisingSystem.CurrentActivity = () => host;

        Run(operation);

        Assert.Equal(new[] { method }, host.Calls);
        Assert.Equal(args, Assert.Single(host.Arguments));
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, _lines);
    }

    /// <summary>
    /// Picks columns 0 and 3 by position, so reordering the columns of Calls breaks it.
    /// </summary>
    public static IEnumerable<object?[]> CallLines => Calls.Select(row => new[] { row[0], row[3] });

    [Theory]
    [MemberData(nameof(CallLines))]
    public void Without_a_host_each_call_only_logs_its_line(string operation, string? line)
    {
        // The host can be absent in two ways, no supplier at all or a supplier that returns null.
        // Both are run, hence the line expected twice.
        AdvertisingSystem.CurrentActivity = null;
        Run(operation);
        AdvertisingSystem.CurrentActivity = () => null;
        Run(operation);

        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line, line }, _lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_host_that_fails_is_ignored_and_its_handle_is_released_either_way(bool fails)
    {
        // The same object is supplied for both calls, and "released" must follow each one. The
        // expected list does not depend on whether Call throws.
        var host = new DisposableHost { Fails = fails };
        AdvertisingSystem.CurrentActivity = () => host;

        AdvertisingSystem.ADShowAward("1");
        AdvertisingSystem.ADShowTable();

        Assert.Equal(new[] { "call ADShowAward", "released", "call ADShowTable", "released" }, host.Seen);
    }

    [Fact]
    public void A_bridge_that_cannot_reach_the_host_is_ignored()
    {
        // Here the supplier itself throws, before there is a host to call. The line is still
        // logged and the exception does not reach the caller.
        AdvertisingSystem.CurrentActivity = () => throw new InvalidOperationException("no activity");

        AdvertisingSystem.ADShowAward("7");

        Assert.Equal(new[] { "ADShowAward:7" }, _lines);
    }
}
