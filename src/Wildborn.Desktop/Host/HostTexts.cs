using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Wildborn.Desktop.Host;

/// <summary>What the host screens say, in the game's language.</summary>
internal static class HostTexts
{
    public const string NoticesFileName = "THIRD-PARTY-NOTICES.txt";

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
        text.AppendLine("· store.json.corrupt-N：读不出的损坏副本，改名留存，不会删除");
        text.AppendLine("· wildborn.log：运行日志");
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
        text.AppendLine("· raylib 5.5，Ramon Santamaria：zlib 许可");
        text.AppendLine($"· Raylib-cs {ShortVersion(typeof(Raylib_cs.Raylib).Assembly)}，raylib-cs team：zlib 许可");
        text.AppendLine($"· Jitter2 {ShortVersion(typeof(Jitter2.World).Assembly)}，Thorben Linneweber 及贡献者：MIT 许可");
        text.AppendLine($"· {RuntimeInformation.FrameworkDescription}，.NET Foundation 及贡献者：MIT 许可");
        text.AppendLine("· Noto Sans CJK 字体，Adobe：SIL Open Font License 1.1");
        text.AppendLine();
        text.AppendLine("完整许可文本：");
        text.Append(noticesPath);
        return text.ToString();
    }

    /// <summary>The assembly's informational version, with a build's commit cut to its first seven digits.</summary>
    public static string ShortVersion(Assembly assembly)
    {
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                          ?? assembly.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(version))
            return "?";
        int plus = version.IndexOf('+');
        if (plus >= 0 && version.Length > plus + 8)
            version = version[..(plus + 8)];
        return version;
    }
}
