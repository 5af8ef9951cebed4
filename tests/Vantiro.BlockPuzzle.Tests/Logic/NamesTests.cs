/*
 * Uses reflection to check that the game's assembly still has certain types, members and method
 * signatures. Members supplies a type name and a space-separated list of member names for each
 * case of the first theory, while the second theory carries its rows inline and compares parameter
 * types. Both look types up by text in the assembly that holds GamePlay, so a rename compiles
 * without complaint and only shows up when these tests run. A deliberate rename therefore needs
 * the strings here changed as well.
 */
using System.Reflection;
using BlockPuzzle;

namespace Vantiro.BlockPuzzle.Tests.Logic;

/// <summary>
/// The names other code, saved data and the people who read this game rely on: each type with the members it must
/// carry under exactly these names (fields, properties, methods or events).
/// </summary>
public class NamesTests
{
    /// <summary>
    /// Static because MemberData reads it without an instance of the class. Each type becomes its
    /// own test case, so a failure points to one type.
    /// </summary>
    public static TheoryData<string, string> Members()
    {
        // Names are compared exactly, including case, so spellings such as Extentions or
        // LangaugeCode must match the code as they stand. Where a list runs over several literals,
        // each one but the last ends in a space; without it, currentID and CanPlaceShape would
        // join into one name that is not found.
        var table = new (string Type, string Members)[]
        {
            ("GameBoardGenerator", "TotalRows TotalColumns blockSpace BoardContent emptyBlockTemplate blockPanel startPosx startPosy blockWidth blockHeight previousSessionData GenerateBoard GenerateNewBlock SetupPreviousSessionBoard"),
            ("Block", "rowID columnID isFilled blockImage blockID bombCounter txtCounter isBomb explosion SetHighlightImage StopHighlighting SetBlockImage ConvertToFilledBlock ConvertToBomb SetCounter DecreaseCounter RemoveCounter ClearBlock"),
            ("GamePlay", "blockGrid BombSprite currentShape hittingBlock highlightingBlocks blockPlaceSound blockSelectSound blockNotPlacedSound lineClear1 lineClear2 lineClear3 lineClear4 MoveCount isHelpOnScreen currentID " +
                "CanPlaceShape StopHighlighting SetHighLightImage SetImageToPlacingBlocks CheckBoardStatus GetEntireRow GetEntireColumn BreakAllCompletedLines BreakThisLine CheckShapeCanPlace CanExistingBlocksPlaced " +
                "MaxAllowedRescuePerGame TotalRescueDone TotalFreeRescueDone timeSlider OnUnableToPlaceShape OnBombCounterOver UpdateBlockCount PlaceAtRandomPlace CheckRowForBombPlace PlaceBombAtRow " +
                "OnGameOver OnRescueDone OnRescueDiscarded CloseRescuePopup ExecuteRescue RoundScore gameOverScreen RedeemSuccess RedeemFail ShowRedeemDialog WaitAndLogout CheckForHelp ShowBasicHelp OnHelpPopupClosed"),
            ("ScoreManager", "Score txtScore highScore scoreAnimator txtAnimatedText AddScore GetScore ResetScore SetScore"),
            ("ShapeBlockList", "ShapeBlocks"),
            ("ShapeBlockSpawn", "BlockID shapeBlock spawnProbability"),
            ("BlockShapeSpawner", "keepFilledAlways shapeBlockList shapeBlockList_Plus ActiveShapeBlockModule ShapeContainers shapeBlockProbabilityPool shapeBlockPoolCount createShapeBlockProbabilityList " +
                "AddShapeInProbabilityPool FillShapeContainer AddRandomShapeToContainer CreateShapeWithID ReorderShapes SetupPreviousSessionShapes CheckOnBoardShapeStatus GetAllOnBoardShapeNames"),
            ("ShapeInfo", "ShapeID ShapeBlocks firstBlock blockImage startOffsetX startOffsetY CreateBlockList"),
            ("ShapeBlock", "block rowID columnID"),
            ("Extentions", "Shuffle"),
            ("GamePlayUI", "alertWindow currentGameOverReson ShowRescue ShowRescueScreen OnPauseButtonPressed"),
            ("Timer", "MaxTimeCounter timeRemaining imageProgress ElapseTimer SetTimeSlider AddSeconds PauseTimer ResumeTimer SetTime"),
            ("Rescue", "btnWatchVideo txtRescueReason"),
            ("CurrencyManager", "InitialCoinBalance coinBalance AddCoinBalance deductBalance OnCoinBalanceUpdated"),
            ("StackManager", "WindowStack SpawnUIScreen PushWindow PopWindow PeekWindow OnBackButtonPressed OnCloseButtonPressed LoadGamePlayFromModeSelection LoadGamePlay RestartGamePlay CloseGameplay"),
            ("GameController", "UICanvas gameMode QuitGame isInternetAvailable"),
            ("InputManager", "isTouchAvailable eventSystem canInput DisableTouchForDelay EnableTouch"),
            ("PopupAnimation", "AnimateOnLoad AnimateOnDestroy DestroyOnRemove UseBackgroundFadeEffect BlackLayImage WindowContent PopupAnimator BlackLayFadeAnimator OnWindowAdded OnWindowRemove"),
            ("ExtentionMethods", "OnWindowLoad OnWindowRemove"),
            ("UIScreen", "init"),
            ("MainScreen", "init"),
            ("PausedScreen", "hasGameExit roundScore OnExitGame RedeemSuccess RedeemFail WaitAndShowMainMenu WaitAndLogout"),
            ("InGameHelp", "helpObject StartHelp ShowBasicHelp StopHelp"),
            ("HelpClassic", "handImage firstPosition secondPosition"),
            ("HelpPopup", "OnCloseButtonPressed"),
            ("GameInfo", "ReviewURL_Google ReviewURL"),
            ("OptionPanel", "OnSettingsButtonPressed OnShopButtonPressed OnRateButtonPressed OnSelectLanguageButtonPressed"),
            ("Settings", "OnCloseButtonPressed"),
            ("Shop", "OnCloseButtonPressed"),
            ("GameOver", "txtScore txtBestScore txtCoinReward btn_replayButton SetLevelScore DeactivateRestartButton ActivateRestartButton OnHomeButtonPressed OnReplayButtonPressed Rate"),
            ("RedeemPoints", "redeemPoints SetRedeemPoints"),
            ("AudioManager", "isSoundEnabled isMusicEnabled audioSource clickSound OnSoundStatusChangedEvent OnMusicStatusChangedEvent initAudioStatus ToggleSoundStatus ToggleMusicStatus PlaySound PlayButtonClickSound"),
            ("BackgroundMusic", "BGMusicMain CurrentAudioSource StartBGMusic PauseBGMusic ResumeBGMusic"),
            ("SoundButton", "btnSound btnSoundImage soundOnSprite soundOffSprite"),
            ("MusicButton", "btnMusic btnMusicImage musicOnSprite musicOffSprite"),
            ("LocalizationManager", "currentLangCode xDocLocalizedText xEleRoot LanguageList GetLocalizedTextForTag SetLanguage getCurrentLanguageCode OnLanguageChangedEvent InitLanguageXML"),
            ("Langauge", "LanguageName LangaugeCode imgFlag isAvailable"),
            ("SpecialTagReplacer", "specialTag replaceValue"),
            ("LocalizedText", "txtTag thisText"),
            ("LocalizationExtention", "SetLocalizedTextForTag SetTag SetText"),
            ("GameProgressManager", "SaveGame GetPreviousSessionData ClearProgress CreateXElement CreateBombElement ConverToPlacedBombInfo"),
            ("PreviousSessionData", "currentMode blockGridInfo shapeInfo score totalRescueDone totalFreeRescueDone placedBombInfo remainingTime movesCount"),
            ("PlacedBomb", "rowID columnID bombCounter"),
            ("GameModesInfo", "modeName gameMode modeIndex isActive"),
            ("GameModeData", "GameModeName"),
            ("AutoDestroy", ""),
            ("CoinBalance", ""),
        };
        var data = new TheoryData<string, string>();
        foreach (var (type, members) in table) data.Add(type, members);
        return data;
    }

    [Theory]
    [MemberData(nameof(Members))]
    public void The_game_carries_its_named_types_and_members(string typeName, string members)
    {
        // GetType returns null for an unknown name instead of throwing, which lets the next line
        // report the type by name.
        var type = typeof(GamePlay).Assembly.GetType("BlockPuzzle." + typeName);
        Assert.True(type != null, "no type BlockPuzzle." + typeName);
        // Instance and Static are both needed to cover both kinds of member, and NonPublic lets
        // private ones count. FlattenHierarchy adds public and protected statics of base classes.
        // Private members of a base class are still not found, so moving a private member up into
        // a base class fails the test.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        // GetMember finds fields, properties, methods and events alike, so turning a field into a
        // property still passes. A list without names leaves nothing to look up, and then only the
        // type's existence is checked.
        var missing = members.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(m => type!.GetMember(m, all).Length == 0);
        // Joining the names puts every missing member of the type into one failure message instead
        // of stopping at the first.
        Assert.Equal("", string.Join(" ", missing));
    }

    /// <summary>
    /// Types are written by their runtime names, in parameter order: Int32 for int, Single for
    /// float, Boolean for bool. List`1 stands for a List of any element type, so the element type
    /// is not checked.
    /// </summary>
    [Theory]
    // type, method, its parameter types
    [InlineData("GamePlay", "ShowRedeemDialog", "String String")]
    [InlineData("GamePlay", "WaitAndLogout", "String")]
    [InlineData("GamePlay", "RedeemSuccess", "String String")]
    [InlineData("GamePlay", "RedeemFail", "String String")]
    [InlineData("PausedScreen", "WaitAndShowMainMenu", "Int32 String")]
    [InlineData("PausedScreen", "WaitAndLogout", "Int32 String")]
    [InlineData("PausedScreen", "RedeemSuccess", "String String")]
    [InlineData("PausedScreen", "RedeemFail", "String String")]
    [InlineData("RedeemPoints", "SetRedeemPoints", "Int32 String")]
    [InlineData("GameOver", "SetLevelScore", "Int32 Int32")]
    [InlineData("GamePlayUI", "ShowRescueScreen", "GameOverReason")]
    [InlineData("GamePlay", "OnRescueDone", "Boolean")]
    [InlineData("GamePlay", "BreakAllCompletedLines", "List`1 List`1 Int32")]
    [InlineData("InputManager", "canInput", "Single Boolean")]
    [InlineData("StackManager", "SpawnUIScreen", "String Boolean")]
    [InlineData("Timer", "SetTimeSlider", "Single")]
    [InlineData("Timer", "SetTime", "Int32")]
    [InlineData("ScoreManager", "SetScore", "Int32 Int32")]
    [InlineData("ScoreManager", "AddScore", "Int32 Boolean")]
    [InlineData("CurrencyManager", "deductBalance", "Int32")]
    public void Named_methods_take_the_named_parameters(string typeName, string method, string parameters)
    {
        // The types used in these rows are also listed in Members, where a missing one fails with
        // a readable message.
        var type = typeof(GamePlay).Assembly.GetType("BlockPuzzle." + typeName)!;
        // Only public methods are searched, so making one of them private fails here although the
        // member check above would still pass. Each overload gives one string; SetScore with two
        // ints gives "Int32 Int32".
        var found = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == method)
            .Select(m => string.Join(" ", m.GetParameters().Select(p => p.ParameterType.Name)));
        // One matching overload is enough, and further overloads do no harm. Optional parameters
        // are part of the string too, so adding one to a listed method breaks the match. Return
        // types are not compared.
        Assert.Contains(parameters, found);
    }
}
