using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>Asks the host application for its ads, its more-games page and its privacy page. Fire and forget.</summary>
/// <remarks>
/// With no host attached (tests, headless runs) each call writes its log line and does nothing. A host that fails is
/// ignored: the game never depends on a call having worked, and a reward arrives only through the prompt's callback.
/// </remarks>
public class AdvertisingSystem
{
    /// <summary>The host activity the calls reach, or null when there is none.</summary>
    public static Func<IHostActivity?>? CurrentActivity { get; set; }

    public static void ADShowTable() => Call("ADShowTable", "ADShowTable");

    public static void ADShowSceneNative() => Call("ADShowSceneNative", "ADShowSceneNative");

    public static void ADShowNative() => Call("ADShowNative", "ADShowNative");

    public static void ADShowCpVideoAd() => Call("ShowCpVideoAd", "ADShowCpVideoAd");

    public static void ADShowQuit() => Call("ADShowQuit", null);

    public static void ADShowMoreExciting() => Call("MoreExciting", "ADShowMoreExciting");

    public static void ADShowMobileType() => Call("ADShowMobileType", "ADShowMobileType");

    public static void ADShowAward(string award) => Call("ADShowAward", "ADShowAward:" + award, award);

    public static void YinSiZhengCe() => Call("YinSiZhengCe", "YinSiZhengCe");

    private static void Call(string method, string? logLine, params object[] args)
    {
        if (logLine != null)
            Log.Debug(logLine);
        IHostActivity? activity = null;
        try
        {
            activity = CurrentActivity?.Invoke();
            activity?.Call(method, args);
        }
        catch (Exception)
        {
            // The host's trouble stays the host's: the caller goes on as if the call was made.
        }
        finally
        {
            // A host that hands out a handle per call gets it back, whether or not the call worked.
            try
            {
                (activity as IDisposable)?.Dispose();
            }
            catch (Exception)
            {
                // Same as above: a failing release is the host's matter.
            }
        }
    }
}
