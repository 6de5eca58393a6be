using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Wildborn.Desktop.Host;

/// <summary>What the host screens say, in the game's language.</summary>
internal static class HostTexts
{
    public const string NoticesFileName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>The Raylib-cs package in use; its assembly carries no version of its own (it reads 0.0.0.0).</summary>
    public const string RaylibCsVersion = "7.0.2";

    /// <summary>The raylib release whose native library that package ships.</summary>
    public const string RaylibVersion = "5.5";

    public const string Close = "关闭 (Esc)";

    public const string PrivacyTitle = "隐私政策";
    public const string AboutTitle = "关于 Wildborn";

    public const string RewardTitle = "领取奖励";
    public const string RewardNote = "桌面版不播放广告，稍等片刻奖励就到。";

    /// <summary>The line under the ring, for <paramref name="seconds"/> whole seconds still to wait.</summary>
    public static string RewardCountdown(int seconds) => $"{seconds} 秒后获得奖励";

    /// <param name="dataFolder">The folder the game keeps its files in, as this machine names it.</param>
    /// <param name="saving">Whether the store could be opened there; if not, nothing is saved this time.</param>
    public static string Privacy(string dataFolder, bool saving)
    {
        var text = new StringBuilder();
        text.AppendLine("本游戏只在这台电脑上保存这些文件：");
        text.AppendLine("· store.json：游戏进度记录和首次启动标记");
        text.AppendLine("· store.json.bak：进度记录的备份");
        text.AppendLine("· store.json.corrupt-N、store.json.bak.corrupt-N：读不出的损坏副本，改名留存，不会删除");
        text.AppendLine("· wildborn.log、wildborn.previous.log：本次和上次运行的日志");
        text.AppendLine();
        text.AppendLine("保存位置：");
        text.AppendLine(dataFolder);
        if (!saving)
            text.AppendLine("（这个文件夹现在无法写入，本次进度不会保存。）");
        text.AppendLine();
        text.AppendLine("本游戏不通过任何网络发送数据，也不显示任何广告。");
        text.Append("删除这些文件即可清除全部记录。");
        return text.ToString();
    }

    public static string About(string noticesPath)
    {
        var text = new StringBuilder();
        text.AppendLine("版本 " + ShortVersion(typeof(HostTexts).Assembly));
        text.AppendLine("一只野生动物在荒野中求生。模型、声音和界面都由游戏代码生成。");
        text.AppendLine("制作：Wildborn 开发组");
        text.AppendLine();
        text.AppendLine("使用的开源软件：");
        text.AppendLine($"· raylib {RaylibVersion}，Ramon Santamaria：zlib 许可");
        text.AppendLine($"· Raylib-cs {RaylibCsVersion}，raylib-cs team：zlib 许可");
        text.AppendLine($"· Jitter2 {ReleaseVersion(typeof(Jitter2.World).Assembly)}，Thorben Linneweber 及贡献者：MIT 许可");
        text.AppendLine($"· {RuntimeInformation.FrameworkDescription}，.NET Foundation 及贡献者：MIT 许可");
        text.AppendLine("· Noto Sans CJK SC 字体（取游戏所用的字），Adobe：SIL Open Font License 1.1");
        text.AppendLine();
        text.AppendLine("完整许可文本：");
        text.Append(noticesPath);
        return text.ToString();
    }

    /// <summary>The assembly's informational version, with a build's commit cut to its first seven digits.</summary>
    public static string ShortVersion(Assembly assembly)
    {
        string version = InformationalVersion(assembly);
        int plus = version.IndexOf('+');
        if (plus >= 0 && version.Length > plus + 8)
            version = version[..(plus + 8)];
        return version;
    }

    /// <summary>A library's release: its informational version without the commit it was built from.</summary>
    public static string ReleaseVersion(Assembly assembly)
    {
        string version = InformationalVersion(assembly);
        int plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }

    private static string InformationalVersion(Assembly assembly)
    {
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                          ?? assembly.GetName().Version?.ToString();
        return string.IsNullOrEmpty(version) ? "?" : version;
    }
}
