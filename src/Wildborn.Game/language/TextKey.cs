/*
 * Gives each text a constant string, so that code can refer to a text without holding its words.
 * ChineseTexts and EnglishTexts use the constants as dictionary keys, and LocalizedText keeps one
 * per label to find the words again when the language changes. The compiler checks a constant's
 * name but not that a table has an entry for it, so a new key goes in here and in both tables. The
 * values must differ: two constants with one value would share an entry, and the later line in a
 * table would overwrite the earlier. Constants are copied into the code that uses them, so other
 * assemblies must be rebuilt after a value changes.
 */
namespace Wildborn.Game;

/// <summary>The keys of the on-screen texts, one per text; each language's table holds every one of them.</summary>
/// <remarks>A key names what the text is for, not where it stands, so two places that say the same thing share one.</remarks>
public static class TextKey
{
    // Main menu.
    public const string MenuTitle = "menu.title";
    public const string MenuSubtitle = "menu.subtitle";
    /// <summary>
    /// Kept apart from PauseResume because English says Continue here and Resume there, though
    /// Chinese has the same words for both.
    /// </summary>
    public const string MenuContinue = "menu.continue";
    public const string MenuNewGame = "menu.newGame";
    public const string MenuQuickStart = "menu.quickStart";
    public const string MenuCharacter = "menu.character";
    public const string MenuSound = "menu.sound";
    public const string MenuQuit = "menu.quit";
    public const string MenuUpgrades = "menu.upgrades";
    public const string MenuMoreGames = "menu.moreGames";
    /// <summary>
    /// English shortens this label to Privacy and keeps Privacy Policy for HostPrivacyTitle;
    /// Chinese uses the same words for both.
    /// </summary>
    public const string MenuPrivacy = "menu.privacy";
    public const string MenuMap = "menu.map";
    public const string MenuGuide = "menu.guide";

    // The upgrades and sound screens.
    public const string UpgradesPoints = "upgrades.points";
    public const string UpgradesStrength = "upgrades.strength";
    /// <summary>
    /// Names the upgrade, while InfoAttack and ActionAttack name the move. The three read alike in
    /// both tables, but with separate keys each can be reworded alone.
    /// </summary>
    public const string UpgradesAttack = "upgrades.attack";
    public const string UpgradesStamina = "upgrades.stamina";
    /// <summary>
    /// A caption without a placeholder: the amount has to be shown by another label.
    /// </summary>
    public const string UpgradesCost = "upgrades.cost";
    public const string SoundMusic = "sound.music";
    public const string SoundEffects = "sound.effects";
    public const string SoundQuality = "sound.quality";
    public const string QualityLow = "quality.low";
    /// <summary>
    /// Not interchangeable with GraphicsMiddle. Chinese has 中 for both, but English needs Medium
    /// for a quality and Middle for a distance.
    /// </summary>
    public const string QualityMedium = "quality.medium";
    public const string QualityHigh = "quality.high";

    // The information page.
    public const string InfoPlayTitle = "info.playTitle";
    /// <summary>
    /// One text of several paragraphs parted by blank lines. Its last line tells, for readers of
    /// the other language, which labels lead to the language page, so a player who cannot read the
    /// current language can still switch.
    /// </summary>
    public const string InfoHowToPlay = "info.howToPlay";
    public const string InfoKeysTitle = "info.keysTitle";
    public const string InfoMove = "info.move";
    /// <summary>
    /// The key names are fixed words without placeholders, so this text does not follow a rebinding
    /// by itself. A label that must show other keys needs a text of its own, for example through
    /// LocalizedText.ShowPlain.
    /// </summary>
    public const string InfoMoveKeys = "info.moveKeys";
    public const string InfoJump = "info.jump";
    public const string InfoJumpKeys = "info.jumpKeys";
    public const string InfoAttack = "info.attack";
    public const string InfoAttackKeys = "info.attackKeys";
    public const string InfoPortal = "info.portal";
    public const string InfoPortalKeys = "info.portalKeys";
    public const string InfoEat = "info.eat";
    /// <summary>
    /// Has the holding built into its words, Eat (hold). Where the mode can change,
    /// ControlsInfoHold or ControlsInfoToggle can add it to the bare name from ActionEat instead.
    /// </summary>
    public const string InfoEatKeys = "info.eatKeys";
    public const string InfoDrink = "info.drink";
    public const string InfoDrinkKeys = "info.drinkKeys";
    public const string InfoSkill = "info.skill";
    public const string InfoSkillKeys = "info.skillKeys";
    public const string InfoPause = "info.pause";
    public const string InfoPauseKeys = "info.pauseKeys";
    public const string InfoResume = "info.resume";
    public const string InfoResumeKeys = "info.resumeKeys";
    public const string InfoQuit = "info.quit";
    /// <summary>
    /// Quotes the words of QuitGame, so a change to that label has to be repeated here in the same
    /// table.
    /// </summary>
    public const string InfoQuitKeys = "info.quitKeys";
    public const string InfoLook = "info.look";
    public const string InfoLookKeys = "info.lookKeys";
    public const string InfoMenus = "info.menus";
    public const string InfoMenusKeys = "info.menusKeys";

    // Words the panels share.
    public const string Cancel = "common.cancel";
    public const string Ok = "common.ok";
    /// <summary>
    /// The Chinese words mean going back to the main menu, so this suits a button that leads there
    /// and not a heading.
    /// </summary>
    public const string MainMenu = "common.mainMenu";
    public const string QuitGame = "common.quitGame";

    // The modal panels.
    public const string PauseTitle = "pause.title";
    public const string PauseMessage = "pause.message";
    public const string PauseHint = "pause.hint";
    public const string PauseResume = "pause.resume";
    public const string ExitMessage = "exit.message";
    public const string ExitConfirm = "exit.confirm";
    public const string NewGameTitle = "newGame.title";
    public const string NewGameMessage = "newGame.message";
    /// <summary>
    /// Names what the player loses: level, experience, adventure points and upgrades. The player
    /// decides by this list, so it has to agree with what a new game clears.
    /// </summary>
    public const string NewGameDetail = "newGame.detail";
    public const string HintTitle = "hint.title";
    public const string HintCapReached = "hint.capReached";
    public const string GameOverTitle = "gameOver.title";
    public const string GameOverAgain = "gameOver.again";
    /// <summary>
    /// Takes the seconds survived, the kills and the meals, in that order. With 95, 3 and 2,
    /// English reads Survived 95 s · Kills 3 · Meals 2.
    /// </summary>
    public const string GameOverSummary = "gameOver.summary";
    /// <summary>
    /// Takes the experience gained, then the adventure points gained. The plus signs belong to the
    /// text, so an amount of -5 would read +-5.
    /// </summary>
    public const string GameOverGains = "gameOver.gains";
    /// <summary>
    /// This and the three death texts after it are whole lines that include the heading, not bare
    /// causes, so nothing needs to be put before them.
    /// </summary>
    public const string DeathKilled = "death.killed";
    public const string DeathThirst = "death.thirst";
    public const string DeathHunger = "death.hunger";
    public const string DeathFell = "death.fell";

    // The reward prompts and the level-up panel.
    public const string PromptTitle = "prompt.title";
    public const string PromptDefault = "prompt.default";
    public const string PromptWatch = "prompt.watch";
    public const string PromptHpLow = "prompt.hpLow";
    /// <summary>
    /// Speaks of thirst and offers a drink, in both tables.
    /// </summary>
    public const string PromptVpLow = "prompt.vpLow";
    /// <summary>
    /// Speaks of hunger and offers food in both tables, whatever the name suggests; the prompt for
    /// thirst is PromptVpLow. Choosing between the two by name alone would show a hungry player the
    /// wrong offer.
    /// </summary>
    public const string PromptThirstyLow = "prompt.thirstyLow";
    /// <summary>
    /// The 100 points are written into the words and not passed as an argument, so another amount
    /// means editing both tables.
    /// </summary>
    public const string PromptPoints = "prompt.points";
    public const string LevelUpTitle = "levelUp.title";
    public const string LevelUpMessage = "levelUp.message";
    public const string LevelUpOk = "levelUp.ok";

    // The options window.
    public const string OptionsOpen = "options.open";
    public const string OptionsLanguageTab = "options.languageTab";
    public const string OptionsControlsTab = "options.controlsTab";
    public const string OptionsGraphicsTab = "options.graphicsTab";
    public const string OptionsComingSoon = "options.comingSoon";
    public const string LanguageChoose = "language.choose";

    // The options window's graphics page.
    public const string GraphicsDisplayMode = "graphics.displayMode";
    public const string GraphicsWindowed = "graphics.windowed";
    public const string GraphicsFullscreen = "graphics.fullscreen";
    public const string GraphicsVSync = "graphics.vsync";
    /// <summary>
    /// Stands among the graphics keys, but its value starts with common because On and Off name no
    /// particular setting and fit a switch on any page.
    /// </summary>
    public const string On = "common.on";
    public const string Off = "common.off";
    public const string GraphicsFrameCap = "graphics.frameCap";
    /// <summary>
    /// Makes sense beside GraphicsFrameCap: English says None, for no cap, where Chinese says
    /// unlimited. Next to another setting, None could be read as switched off.
    /// </summary>
    public const string GraphicsUnlimited = "graphics.unlimited";
    public const string GraphicsShadows = "graphics.shadows";
    public const string GraphicsNearOnly = "graphics.nearOnly";
    /// <summary>
    /// English says Full and Chinese says all, so check both wordings before using it for anything
    /// other than shadows.
    /// </summary>
    public const string GraphicsAll = "graphics.all";
    public const string GraphicsDrawDistance = "graphics.drawDistance";
    /// <summary>
    /// The first of four distance words that rise from Near through Middle and Far to Farthest.
    /// GraphicsNearOnly is a separate text because it limits something to what is near and does not
    /// name a distance.
    /// </summary>
    public const string GraphicsNear = "graphics.near";
    public const string GraphicsMiddle = "graphics.middle";
    public const string GraphicsFar = "graphics.far";
    public const string GraphicsFarthest = "graphics.farthest";
    public const string GraphicsAntiAliasing = "graphics.antiAliasing";
    public const string GraphicsAuto = "graphics.auto";
    public const string GraphicsAntiAliasingNote = "graphics.antiAliasingNote";
    public const string GraphicsInterfaceScale = "graphics.interfaceScale";

    // The minimap.
    public const string MiniMapNorth = "minimap.north";

    // The host's own screens.
    public const string HostClose = "host.close";
    public const string HostPrivacyTitle = "host.privacyTitle";
    /// <summary>
    /// Takes the folder the files are kept in, then a notice that may be empty. The file names are
    /// written out by hand, so when the game adds, renames or drops a file, the list has to be
    /// changed in both tables.
    /// </summary>
    public const string HostPrivacy = "host.privacy";
    /// <summary>
    /// Ends with a line break of its own because it fits the second placeholder of HostPrivacy,
    /// after which no break follows. That way an empty notice leaves no extra blank line, and a
    /// filled one still keeps the next paragraph apart.
    /// </summary>
    public const string HostPrivacyReadOnly = "host.privacyReadOnly";
    public const string HostAboutTitle = "host.aboutTitle";
    /// <summary>
    /// Takes six arguments: the game's version, the versions of raylib, Raylib-cs and Jitter2, a
    /// fifth for the .NET Foundation line, and last where the full licence texts are. The fifth has
    /// no name written before it, unlike the three above it, so its argument must bring the name as
    /// well.
    /// </summary>
    public const string HostAbout = "host.about";
    public const string HostRewardTitle = "host.rewardTitle";
    public const string HostRewardNote = "host.rewardNote";
    /// <summary>
    /// Takes the bare number of seconds, as the unit is part of the text: with 3, English reads
    /// Reward in 3 s.
    /// </summary>
    public const string HostRewardCountdown = "host.rewardCountdown";

    // The options window's controls page.
    public const string ControlsActionHeader = "controls.actionHeader";
    public const string ControlsKeyboardHeader = "controls.keyboardHeader";
    public const string ControlsPadHeader = "controls.padHeader";
    public const string ControlsLeftStick = "controls.leftStick";
    public const string ControlsArrows = "controls.arrows";
    public const string ControlsIdle = "controls.idle";
    /// <summary>
    /// Takes the name of the action being bound. LocalizedText looks up an argument given as a
    /// TextRef again when the language changes, while a name passed as a finished string would stay
    /// in the old language.
    /// </summary>
    public const string ControlsCaptureKey = "controls.captureKey";
    public const string ControlsCapturePad = "controls.capturePad";
    public const string ControlsCaptureCancelHint = "controls.captureCancelHint";
    /// <summary>
    /// Reads the same as Cancel in both tables, but has its own key, so the controls page can be
    /// reworded without touching the other panels.
    /// </summary>
    public const string ControlsCancel = "controls.cancel";
    public const string ControlsCancelled = "controls.cancelled";
    /// <summary>
    /// Takes the refused key or button, not the action: the placeholder {0} means something else
    /// here than in ControlsBound.
    /// </summary>
    public const string ControlsReserved = "controls.reserved";
    /// <summary>
    /// Takes the action, then the key or button it now uses.
    /// </summary>
    public const string ControlsBound = "controls.bound";
    /// <summary>
    /// Takes the changed action, its new key, the action that had that key, and the key that action
    /// gets in exchange. With Jump, K, Skill and Space, English says that Jump now uses K, and that
    /// Skill had it and now uses Space. Mixing up the second and fourth arguments would report the
    /// swap backwards.
    /// </summary>
    public const string ControlsSwapped = "controls.swapped";
    public const string ControlsReset = "controls.reset";
    public const string ControlsWasReset = "controls.wasReset";
    /// <summary>
    /// This and the next three texts already contain the action's name and take no argument, so
    /// another action with two modes would need its own pair.
    /// </summary>
    public const string ControlsEatHold = "controls.eatHold";
    public const string ControlsEatToggle = "controls.eatToggle";
    public const string ControlsDrinkHold = "controls.drinkHold";
    public const string ControlsDrinkToggle = "controls.drinkToggle";
    /// <summary>
    /// Takes an action's name and adds the mode. ActionEat gives Eat (hold), the very words of
    /// InfoEat, so reword the two together to keep the pages alike.
    /// </summary>
    public const string ControlsInfoHold = "controls.infoHold";
    public const string ControlsInfoToggle = "controls.infoToggle";
    public const string ControlsModeHold = "controls.modeHold";
    /// <summary>
    /// Reports a change of mode and takes the action's name. It spells out both presses because the
    /// second one, which stops the action, is what differs from holding.
    /// </summary>
    public const string ControlsModeToggle = "controls.modeToggle";

    // The actions, as the controls page names them.
    public const string ActionMoveForward = "action.moveForward";
    public const string ActionMoveBack = "action.moveBack";
    /// <summary>
    /// The words say turn left, not move left, in both tables, and ActionMoveRight matches it.
    /// </summary>
    public const string ActionMoveLeft = "action.moveLeft";
    public const string ActionMoveRight = "action.moveRight";
    public const string ActionJump = "action.jump";
    public const string ActionAttack = "action.attack";
    /// <summary>
    /// The player reads Teleport, here and under InfoPortal, so the two need the same wording to be
    /// recognised as one action.
    /// </summary>
    public const string ActionPortal = "action.portal";
    public const string ActionEat = "action.eat";
    public const string ActionDrink = "action.drink";
    public const string ActionSkill = "action.skill";
    /// <summary>
    /// Names the action, like InfoPause. PauseTitle names the state instead: Chinese has one word
    /// for all three, but English needs Pause here and Paused there.
    /// </summary>
    public const string ActionPause = "action.pause";
}
