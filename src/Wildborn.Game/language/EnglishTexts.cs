/*
 * Gives the English words for the same keys as ChineseTexts, in a dictionary filled once on first
 * use and then looked up by key. A label bound by LocalizedText goes from one language to the
 * other without being rebuilt, since its key and arguments stay and only the words differ. For
 * that, a placeholder must mean the same in both tables, while its place in the sentence is free:
 * the reward countdown has {0} near its end here and at its start in Chinese. In composite
 * formatting, an index with no argument behind it throws a FormatException.
 */
namespace Wildborn.Game;

/// <summary>The texts in English, each as short as the Chinese box it goes in allows.</summary>
internal static class EnglishTexts
{
    /// <summary>
    /// The number formats decide what the player sees. G7 keeps seven significant digits: 1234.5
    /// points show as 1234.5, but 12345678 would show as 1.234568E+07. The format 0 rounds to a
    /// whole number, so gains of 12.6 and 40 read Experience +13 · Points +40. A literal brace in a
    /// text with placeholders has to be doubled, or it is read as the start or end of one. Literals
    /// joined with + form one string, so a new line on the screen comes from \n and not from the
    /// layout of the source.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [TextKey.MenuTitle] = "Wildborn",
        [TextKey.MenuSubtitle] = "From a little rabbit to a mighty dragon",
        [TextKey.MenuContinue] = "Continue",
        [TextKey.MenuNewGame] = "New Game",
        [TextKey.MenuQuickStart] = "Quick Start",
        [TextKey.MenuCharacter] = "Animals",
        [TextKey.MenuSound] = "Sound",
        [TextKey.MenuQuit] = "Quit",
        [TextKey.MenuUpgrades] = "Upgrades",
        [TextKey.MenuMoreGames] = "More Games",
        [TextKey.MenuPrivacy] = "Privacy",
        [TextKey.MenuMap] = "Map",
        [TextKey.MenuGuide] = "Guide",

        [TextKey.UpgradesPoints] = "Adventure points: {0:G7}",
        [TextKey.UpgradesStrength] = "Strength",
        [TextKey.UpgradesAttack] = "Attack",
        [TextKey.UpgradesStamina] = "Stamina",
        [TextKey.UpgradesCost] = "Upgrade cost",
        [TextKey.SoundMusic] = "Music",
        [TextKey.SoundEffects] = "Effects",
        [TextKey.SoundQuality] = "Quality",
        [TextKey.QualityLow] = "Low",
        [TextKey.QualityMedium] = "Medium",
        [TextKey.QualityHigh] = "High",

        [TextKey.InfoPlayTitle] = "How to Play",
        [TextKey.InfoHowToPlay] =
            "You are a wild animal, and you must survive in the wilderness.\n\n" +
            "When hungry, eat fallen prey; when thirsty, drink at a lake or the river. If health, hunger or thirst reaches zero, you die.\n\n" +
            "Defeating other animals restores health and earns experience and adventure points. Enough experience levels you up into a stronger animal: rabbit, sabertooth, tiger, polar bear, moose, mammoth and at last a dragon.\n\n" +
            "Spend adventure points under \"Upgrades\" in the main menu on strength, attack and stamina.\n\n" +
            "中文：Sound → Options → Language → 中文",
        [TextKey.InfoKeysTitle] = "Controls",
        [TextKey.InfoMove] = "Move",
        [TextKey.InfoMoveKeys] = "WASD / arrows / left stick",
        [TextKey.InfoJump] = "Jump",
        [TextKey.InfoJumpKeys] = "Space / A",
        [TextKey.InfoAttack] = "Attack",
        [TextKey.InfoAttackKeys] = "J / X",
        [TextKey.InfoPortal] = "Teleport",
        [TextKey.InfoPortalKeys] = "Q / Y",
        [TextKey.InfoEat] = "Eat (hold)",
        [TextKey.InfoEatKeys] = "E / B",
        [TextKey.InfoDrink] = "Drink (hold)",
        [TextKey.InfoDrinkKeys] = "F / RB",
        [TextKey.InfoSkill] = "Skill",
        [TextKey.InfoSkillKeys] = "K / LB",
        [TextKey.InfoPause] = "Pause",
        [TextKey.InfoPauseKeys] = "Esc / Start / Back",
        [TextKey.InfoResume] = "Resume",
        [TextKey.InfoResumeKeys] = "Esc again while paused",
        [TextKey.InfoQuit] = "Quit",
        [TextKey.InfoQuitKeys] = "\"Quit Game\" when paused / Back",
        [TextKey.InfoLook] = "Look around",
        [TextKey.InfoLookKeys] = "Drag with the left mouse button",
        [TextKey.InfoMenus] = "Menus",
        [TextKey.InfoMenusKeys] = "Arrow keys to choose, Enter to press",

        [TextKey.Cancel] = "Cancel",
        [TextKey.Ok] = "OK",
        [TextKey.MainMenu] = "Main Menu",
        [TextKey.QuitGame] = "Quit Game",

        [TextKey.PauseTitle] = "Paused",
        [TextKey.PauseMessage] = "The game is paused",
        [TextKey.PauseHint] = "Esc to resume",
        [TextKey.PauseResume] = "Resume",
        [TextKey.ExitMessage] = "Do you really want to quit?",
        [TextKey.ExitConfirm] = "Quit",
        [TextKey.NewGameTitle] = "New Game",
        [TextKey.NewGameMessage] = "Start a new game?",
        [TextKey.NewGameDetail] = "Your level, experience, adventure points and upgrades will be cleared, and you start again as a rabbit.",
        [TextKey.HintTitle] = "Note",
        [TextKey.HintCapReached] = "Already at the maximum!",
        [TextKey.GameOverTitle] = "Game Over",
        [TextKey.GameOverAgain] = "Play Again",
        [TextKey.GameOverSummary] = "Survived {0} s · Kills {1} · Meals {2}",
        [TextKey.GameOverGains] = "Experience +{0:0} · Points +{1:0}",
        [TextKey.DeathKilled] = "Cause of death: killed",
        [TextKey.DeathThirst] = "Cause of death: thirst",
        [TextKey.DeathHunger] = "Cause of death: hunger",
        [TextKey.DeathFell] = "Cause of death: a fall",

        [TextKey.PromptTitle] = "Bonus",
        [TextKey.PromptDefault] = "Watch a video for a reward!",
        [TextKey.PromptWatch] = "Watch Video",
        [TextKey.PromptHpLow] = "Danger! Watch a video to restore health!",
        [TextKey.PromptVpLow] = "So thirsty! Watch a video to drink!",
        [TextKey.PromptThirstyLow] = "So hungry! Watch a video to eat!",
        [TextKey.PromptPoints] = "Not enough points. Watch a video for 100 points!",
        [TextKey.LevelUpTitle] = "Level up!",
        [TextKey.LevelUpMessage] = "You are a stronger animal!",
        [TextKey.LevelUpOk] = "Great!",

        [TextKey.OptionsOpen] = "Options",
        [TextKey.OptionsLanguageTab] = "Language",
        [TextKey.OptionsControlsTab] = "Controls",
        [TextKey.OptionsGraphicsTab] = "Graphics",
        [TextKey.OptionsComingSoon] = "Coming soon",
        [TextKey.LanguageChoose] = "Choose the game's language",

        [TextKey.GraphicsDisplayMode] = "Display",
        [TextKey.GraphicsWindowed] = "Window",
        [TextKey.GraphicsFullscreen] = "Fullscreen",
        [TextKey.GraphicsVSync] = "V-Sync",
        [TextKey.On] = "On",
        [TextKey.Off] = "Off",
        [TextKey.GraphicsFrameCap] = "Frame cap",
        [TextKey.GraphicsUnlimited] = "None",
        [TextKey.GraphicsShadows] = "Shadows",
        [TextKey.GraphicsNearOnly] = "Near only",
        [TextKey.GraphicsAll] = "Full",
        [TextKey.GraphicsDrawDistance] = "View distance",
        [TextKey.GraphicsNear] = "Near",
        [TextKey.GraphicsMiddle] = "Middle",
        [TextKey.GraphicsFar] = "Far",
        [TextKey.GraphicsFarthest] = "Farthest",
        [TextKey.GraphicsAntiAliasing] = "Anti-aliasing",
        [TextKey.GraphicsAuto] = "Auto",
        [TextKey.GraphicsAntiAliasingNote] = "May need a restart",
        [TextKey.GraphicsInterfaceScale] = "Interface size",

        [TextKey.MiniMapNorth] = "N",

        [TextKey.HostClose] = "Close (Esc)",
        [TextKey.HostPrivacyTitle] = "Privacy Policy",
        [TextKey.HostPrivacy] =
            "The game keeps only these files, on this computer:\n" +
            "· store.json: your progress and the first-launch mark\n" +
            "· store.json.bak: a backup of your progress\n" +
            "· settings.json, settings.json.bak: your options (language, controls, graphics) and their backup\n" +
            "· store.json.corrupt-N, store.json.bak.corrupt-N: damaged copies that could not be read, renamed and kept, never deleted\n" +
            "· wildborn.log, wildborn.previous.log: the logs of this run and the one before\n" +
            "\n" +
            "They are kept in:\n" +
            "{0}\n" +
            "{1}" +
            "\n" +
            "The game sends nothing over any network and shows no advertisements.\n" +
            "Deleting these files clears every record.",
        [TextKey.HostPrivacyReadOnly] = "(This folder cannot be written now: progress will not be saved this time.)\n",
        [TextKey.HostAboutTitle] = "About Wildborn",
        [TextKey.HostAbout] =
            "Version {0}\n" +
            "A wild animal survives in the wilderness. Its models, sounds and interface are all made by the game's code.\n" +
            "Made by the Wildborn team\n" +
            "\n" +
            "Open-source software used:\n" +
            "· raylib {1}, Ramon Santamaria: zlib licence\n" +
            "· Raylib-cs {2}, raylib-cs team: zlib licence\n" +
            "· Jitter2 {3}, Thorben Linneweber and contributors: MIT licence\n" +
            "· {4}, .NET Foundation and contributors: MIT licence\n" +
            "· Noto Sans CJK SC font (the characters the game uses), Adobe: SIL Open Font License 1.1\n" +
            "\n" +
            "Full licence texts:\n" +
            "{5}",
        [TextKey.HostRewardTitle] = "Your Reward",
        [TextKey.HostRewardNote] = "The desktop game shows no ads: your reward comes in a moment.",
        [TextKey.HostRewardCountdown] = "Reward in {0} s",
        [TextKey.ControlsActionHeader] = "Action",
        [TextKey.ControlsKeyboardHeader] = "Keyboard",
        [TextKey.ControlsPadHeader] = "Gamepad",
        [TextKey.ControlsLeftStick] = "Left stick",
        [TextKey.ControlsArrows] = "Arrow keys",
        [TextKey.ControlsIdle] = "Choose a row, then press the new key or pad button",
        [TextKey.ControlsCaptureKey] = "Press the new key for \"{0}\"",
        [TextKey.ControlsCapturePad] = "Press the new pad button for \"{0}\"",
        [TextKey.ControlsCaptureCancelHint] = "Esc or the pad's Back cancels",
        [TextKey.ControlsCancel] = "Cancel",
        [TextKey.ControlsCancelled] = "Nothing changed",
        [TextKey.ControlsReserved] = "{0} belongs to the menus, choose another",
        [TextKey.ControlsBound] = "\"{0}\" now uses {1}",
        [TextKey.ControlsSwapped] = "\"{0}\" now uses {1}; \"{2}\" had it and now uses {3}",
        [TextKey.ControlsReset] = "Reset to defaults",
        [TextKey.ControlsWasReset] = "All keys are back to their defaults",
        [TextKey.ControlsEatHold] = "Eat: hold",
        [TextKey.ControlsEatToggle] = "Eat: press to start/stop",
        [TextKey.ControlsDrinkHold] = "Drink: hold",
        [TextKey.ControlsDrinkToggle] = "Drink: press to start/stop",
        [TextKey.ControlsInfoHold] = "{0} (hold)",
        [TextKey.ControlsInfoToggle] = "{0} (press)",
        [TextKey.ControlsModeHold] = "\"{0}\" is now held",
        [TextKey.ControlsModeToggle] = "\"{0}\" now starts on one press and stops on the next",
        [TextKey.ActionMoveForward] = "Forward",
        [TextKey.ActionMoveBack] = "Back",
        [TextKey.ActionMoveLeft] = "Turn left",
        [TextKey.ActionMoveRight] = "Turn right",
        [TextKey.ActionJump] = "Jump",
        [TextKey.ActionAttack] = "Attack",
        [TextKey.ActionPortal] = "Teleport",
        [TextKey.ActionEat] = "Eat",
        [TextKey.ActionDrink] = "Drink",
        [TextKey.ActionSkill] = "Skill",
        [TextKey.ActionPause] = "Pause",
    };
}
