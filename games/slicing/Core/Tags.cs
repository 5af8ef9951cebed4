namespace DoridAvire;

/// <summary>Tag names by which the game's components find each other, plus a few trigger and preference names.</summary>
public static class Tags
{
    public const string ballTag = "Ball";
    public const string bombTag = "Bomb";
    public const string comboNumTag = "ComboNumberText";
    public const string comboCanvasTag = "ComboCanvas";
    public const string comboTextLocations = "PossibleComboTextLocations";
    public const string bottomBallLaunchers = "BottomBallLaunchers";
    public const string sideBallLaunchers = "SideBallLaunchers";
    public const string ballTweenIcon = "BallTweenIcon";
    public const string cutBallAnimTrigger = "CutBall";
    public const string GameSfxAudio = "GameSfx";
    public const string BallPools = "ColorBallPools";
    public const string OtherPools = "OtherPools";
    public const string comboAnimStringToHash = "PlayComboTween";
    public const string highestRegularScore = "highestRegularModeScore";
    public const string highestChillScore = "highestChillModeScore";

    // Preference keys of the menus and effects.
    public const string mutedAudioKey = "mutedAudio";
    public const string backgroundKey = "BGint";
    public const string tutorialKey = "showedTut";
}
