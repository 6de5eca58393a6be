/*
 * Maps each text key to the words the game shows in Chinese. Nothing is worked out here: the
 * dictionary is filled once, when the class is first used, and is handed out through a read-only
 * interface. A label gets its words by key: LocalizedText passes the key and its arguments to
 * Texts.Format and writes the result on the label. EnglishTexts holds the same keys, so a text
 * added, dropped or given another placeholder here needs the same change there, or the two
 * languages no longer match.
 */
namespace Wildborn.Game;

/// <summary>The texts in Chinese, the game's own language and the default.</summary>
/// <remarks>A text with numbers or names in it is a composite format ("{0}"), read with the invariant culture.</remarks>
internal static class ChineseTexts
{
    /// <summary>
    /// Entries are set through the indexer, so a key written twice raises no error and the later
    /// line wins; the compiler does not notice a missing key either. Ordinal compares keys
    /// character by character, case included. Two keys may carry the same words: 继续游戏 stands under
    /// both MenuContinue and PauseResume, so the words alone do not tell which key was meant. Some
    /// texts quote other labels and must change with them: InfoHowToPlay quotes MenuUpgrades,
    /// MenuSound, OptionsOpen and OptionsLanguageTab. A new character must also be in the font,
    /// which HostAbout says holds the characters the game uses.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [TextKey.MenuTitle] = "野性新生",
        [TextKey.MenuSubtitle] = "从一只小兔子，长成一条巨龙",
        [TextKey.MenuContinue] = "继续游戏",
        [TextKey.MenuNewGame] = "新游戏",
        [TextKey.MenuQuickStart] = "快速开始",
        [TextKey.MenuCharacter] = "角色",
        [TextKey.MenuSound] = "声音",
        [TextKey.MenuQuit] = "退出",
        [TextKey.MenuUpgrades] = "升级",
        [TextKey.MenuMoreGames] = "更多游戏",
        [TextKey.MenuPrivacy] = "隐私政策",
        [TextKey.MenuMap] = "地图",
        [TextKey.MenuGuide] = "游戏说明",

        [TextKey.UpgradesPoints] = "当前冒险点数：{0:G7}",
        [TextKey.UpgradesStrength] = "力量",
        [TextKey.UpgradesAttack] = "攻击",
        [TextKey.UpgradesStamina] = "体力",
        [TextKey.UpgradesCost] = "升级花费",
        [TextKey.SoundMusic] = "音乐",
        [TextKey.SoundEffects] = "音效",
        [TextKey.SoundQuality] = "画质",
        [TextKey.QualityLow] = "低",
        [TextKey.QualityMedium] = "中",
        [TextKey.QualityHigh] = "高",

        [TextKey.InfoPlayTitle] = "怎么玩",
        [TextKey.InfoHowToPlay] =
            "你是一只野生动物，要在荒野里活下去。\n\n" +
            "饿了就去吃倒下的猎物，渴了就到湖边或河边喝水。生命、饥饿或口渴任何一项归零，你就会死去。\n\n" +
            "击败其他动物能恢复生命，并获得经验和冒险点数。经验满了就升级，变成更强大的动物：兔子、剑齿虎、老虎、北极熊、驼鹿、猛犸象，最后是巨龙。\n\n" +
            "冒险点数在主菜单的“升级”里提升力量、攻击和体力。\n\n" +
            // Said in English too, for a player who reads no Chinese.
            "English: 声音 → 选项 → 语言 → English",
        [TextKey.InfoKeysTitle] = "操作",
        [TextKey.InfoMove] = "移动",
        [TextKey.InfoMoveKeys] = "WASD / 方向键 / 左摇杆",
        [TextKey.InfoJump] = "跳跃",
        [TextKey.InfoJumpKeys] = "Space / A",
        [TextKey.InfoAttack] = "攻击",
        [TextKey.InfoAttackKeys] = "J / X",
        [TextKey.InfoPortal] = "传送",
        [TextKey.InfoPortalKeys] = "Q / Y",
        [TextKey.InfoEat] = "进食（按住）",
        [TextKey.InfoEatKeys] = "E / B",
        [TextKey.InfoDrink] = "喝水（按住）",
        [TextKey.InfoDrinkKeys] = "F / RB",
        [TextKey.InfoSkill] = "技能",
        [TextKey.InfoSkillKeys] = "K / LB",
        [TextKey.InfoPause] = "暂停",
        [TextKey.InfoPauseKeys] = "Esc / Start / Back",
        [TextKey.InfoResume] = "继续",
        [TextKey.InfoResumeKeys] = "暂停中再按 Esc",
        [TextKey.InfoQuit] = "退出",
        [TextKey.InfoQuitKeys] = "暂停菜单“退出游戏” / Back",
        [TextKey.InfoLook] = "转动视角",
        [TextKey.InfoLookKeys] = "鼠标左键拖动",
        [TextKey.InfoMenus] = "菜单",
        [TextKey.InfoMenusKeys] = "方向键选择，Enter 确定",

        [TextKey.Cancel] = "取消",
        [TextKey.Ok] = "确定",
        [TextKey.MainMenu] = "返回主菜单",
        [TextKey.QuitGame] = "退出游戏",

        [TextKey.PauseTitle] = "暂停",
        [TextKey.PauseMessage] = "游戏已暂停",
        [TextKey.PauseHint] = "Esc 继续游戏",
        [TextKey.PauseResume] = "继续游戏",
        [TextKey.ExitMessage] = "确定要退出游戏吗？",
        [TextKey.ExitConfirm] = "退出",
        [TextKey.NewGameTitle] = "新游戏",
        [TextKey.NewGameMessage] = "确定要开始新游戏吗？",
        [TextKey.NewGameDetail] = "现在的等级、经验、冒险点数和升级都会清除，从一只兔子开始。",
        [TextKey.HintTitle] = "提示",
        [TextKey.HintCapReached] = "已经达到上限！",
        [TextKey.GameOverTitle] = "游戏结束",
        [TextKey.GameOverAgain] = "再来一局",
        [TextKey.GameOverSummary] = "存活 {0} 秒 · 击杀 {1} · 进食 {2}",
        [TextKey.GameOverGains] = "经验 +{0:0} · 冒险点数 +{1:0}",
        [TextKey.DeathKilled] = "死因：击杀",
        [TextKey.DeathThirst] = "死因：口渴",
        [TextKey.DeathHunger] = "死因：饥饿",
        [TextKey.DeathFell] = "死因：坠落",

        [TextKey.PromptTitle] = "福利",
        [TextKey.PromptDefault] = "观看视频领取奖励！",
        [TextKey.PromptWatch] = "观看视频",
        [TextKey.PromptHpLow] = "危险，观看视频增加生命值！",
        [TextKey.PromptVpLow] = "太渴了，观看视频喝水！",
        [TextKey.PromptThirstyLow] = "太饿了，观看视频吃东西！",
        [TextKey.PromptPoints] = "点数不足，观看后获得100点数！",
        [TextKey.LevelUpTitle] = "升级了！",
        [TextKey.LevelUpMessage] = "你变成了更强大的动物！",
        [TextKey.LevelUpOk] = "太好了",

        [TextKey.OptionsOpen] = "选项",
        [TextKey.OptionsLanguageTab] = "语言",
        [TextKey.OptionsControlsTab] = "操作",
        [TextKey.OptionsGraphicsTab] = "画面",
        [TextKey.OptionsComingSoon] = "即将推出",
        [TextKey.LanguageChoose] = "选择游戏的语言",

        [TextKey.GraphicsDisplayMode] = "显示模式",
        [TextKey.GraphicsWindowed] = "窗口",
        [TextKey.GraphicsFullscreen] = "全屏",
        [TextKey.GraphicsVSync] = "垂直同步",
        [TextKey.On] = "开",
        [TextKey.Off] = "关",
        [TextKey.GraphicsFrameCap] = "帧率上限",
        [TextKey.GraphicsUnlimited] = "不限",
        [TextKey.GraphicsShadows] = "阴影",
        [TextKey.GraphicsNearOnly] = "仅近处",
        [TextKey.GraphicsAll] = "全部",
        [TextKey.GraphicsDrawDistance] = "视野距离",
        [TextKey.GraphicsNear] = "近",
        [TextKey.GraphicsMiddle] = "中",
        [TextKey.GraphicsFar] = "远",
        [TextKey.GraphicsFarthest] = "最远",
        [TextKey.GraphicsAntiAliasing] = "抗锯齿",
        [TextKey.GraphicsAuto] = "自动",
        [TextKey.GraphicsAntiAliasingNote] = "开启可能需重启",
        [TextKey.GraphicsInterfaceScale] = "界面大小",

        [TextKey.MiniMapNorth] = "北",

        [TextKey.HostClose] = "关闭 (Esc)",
        [TextKey.HostPrivacyTitle] = "隐私政策",
        [TextKey.HostPrivacy] =
            "本游戏只在这台电脑上保存这些文件：\n" +
            "· store.json：游戏进度记录和首次启动标记\n" +
            "· store.json.bak：进度记录的备份\n" +
            "· settings.json、settings.json.bak：游戏设置（语言、操作、画面）和它的备份\n" +
            "· store.json.corrupt-N、store.json.bak.corrupt-N：读不出的损坏副本，改名留存，不会删除\n" +
            "· wildborn.log、wildborn.previous.log：本次和上次运行的日志\n" +
            "\n" +
            "保存位置：\n" +
            "{0}\n" +
            "{1}" +
            "\n" +
            "本游戏不通过任何网络发送数据，也不显示任何广告。\n" +
            "删除这些文件即可清除全部记录。",
        [TextKey.HostPrivacyReadOnly] = "（这个文件夹现在无法写入，本次进度不会保存。）\n",
        [TextKey.HostAboutTitle] = "关于 Wildborn",
        [TextKey.HostAbout] =
            "版本 {0}\n" +
            "一只野生动物在荒野中求生。模型、声音和界面都由游戏代码生成。\n" +
            "制作：Wildborn 开发组\n" +
            "\n" +
            "使用的开源软件：\n" +
            "· raylib {1}，Ramon Santamaria：zlib 许可\n" +
            "· Raylib-cs {2}，raylib-cs team：zlib 许可\n" +
            "· Jitter2 {3}，Thorben Linneweber 及贡献者：MIT 许可\n" +
            "· {4}，.NET Foundation 及贡献者：MIT 许可\n" +
            "· Noto Sans CJK SC 字体（取游戏所用的字），Adobe：SIL Open Font License 1.1\n" +
            "\n" +
            "完整许可文本：\n" +
            "{5}",
        [TextKey.HostRewardTitle] = "领取奖励",
        [TextKey.HostRewardNote] = "桌面版不播放广告，稍等片刻奖励就到。",
        [TextKey.HostRewardCountdown] = "{0} 秒后获得奖励",
        [TextKey.ControlsActionHeader] = "动作",
        [TextKey.ControlsKeyboardHeader] = "键盘",
        [TextKey.ControlsPadHeader] = "手柄",
        [TextKey.ControlsLeftStick] = "左摇杆",
        [TextKey.ControlsArrows] = "方向键",
        [TextKey.ControlsIdle] = "选择一项，再按下新的按键或手柄按钮",
        [TextKey.ControlsCaptureKey] = "为「{0}」按下新的按键",
        [TextKey.ControlsCapturePad] = "为「{0}」按下新的手柄按钮",
        [TextKey.ControlsCaptureCancelHint] = "Esc 或手柄 Back 取消",
        [TextKey.ControlsCancel] = "取消",
        [TextKey.ControlsCancelled] = "没有改动",
        [TextKey.ControlsReserved] = "{0} 留给菜单使用，请换一个",
        [TextKey.ControlsBound] = "「{0}」改用 {1}",
        [TextKey.ControlsSwapped] = "「{0}」改用 {1}；「{2}」原来用它，现在改用 {3}",
        [TextKey.ControlsReset] = "恢复默认",
        [TextKey.ControlsWasReset] = "所有按键已恢复默认",
        [TextKey.ControlsEatHold] = "进食：按住",
        [TextKey.ControlsEatToggle] = "进食：按一下开始/停止",
        [TextKey.ControlsDrinkHold] = "喝水：按住",
        [TextKey.ControlsDrinkToggle] = "喝水：按一下开始/停止",
        [TextKey.ControlsInfoHold] = "{0}（按住）",
        [TextKey.ControlsInfoToggle] = "{0}（按一下）",
        [TextKey.ControlsModeHold] = "「{0}」改为按住",
        [TextKey.ControlsModeToggle] = "「{0}」改为按一下开始，再按一下停止",
        [TextKey.ActionMoveForward] = "前进",
        [TextKey.ActionMoveBack] = "后退",
        [TextKey.ActionMoveLeft] = "左转",
        [TextKey.ActionMoveRight] = "右转",
        [TextKey.ActionJump] = "跳跃",
        [TextKey.ActionAttack] = "攻击",
        [TextKey.ActionPortal] = "传送",
        [TextKey.ActionEat] = "进食",
        [TextKey.ActionDrink] = "喝水",
        [TextKey.ActionSkill] = "技能",
        [TextKey.ActionPause] = "暂停",
    };
}
