using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// The screens of the slicing scenes, composed on the layout layer with the game's theme: the menu's HUD and
/// tutorial, the game's HUD, the combo display, the round start and chill hint, and the game-over panels. The
/// scenes wire what these return to the game's components.
/// </summary>
internal static class SlicingScreens
{
    /// <summary>The menu's HUD over the start balls.</summary>
    public static void MenuHud(SettingsAndPauseMenu menu, ExitGame exit, UIDojoSelector selector)
    {
        var theme = SlicingUi.Theme;
        // The hub button, the title and the menu button along the top; the background arrows at the sides of the
        // start balls; the hint along the bottom.
        var hud = SlicingUi.Canvas("MenuCanvas", 10);
        var screen = SlicingUi.Screen(hud, "MenuLayout", new Padding(24f, 12f, 24f, 20f));
        var top = SlicingUi.Bar(screen.Object, "TopBar", 120f);
        SlicingUi.Button(SlicingUi.Cell(top.Object, "TopLeft", LayoutAlign.Start).Object, "Hub", "Hub", exit.BackOnHome, theme.Secondary, new Vector2(130, 70));
        var titlePlate = SlicingUi.PlateRow(top.Object, "TitlePlate");
        SlicingUi.Label(titlePlate.Object, "Title", "Swipe & Slice", theme.TitleSize, SlicingArt.Gold);
        var mover = titlePlate.Object.AddComponent<AnimationCurveMover>();
        mover.destroyAfterMove = true;
        mover.moveSpeed = 1.4f;
        mover.slideFromDistance = new Vector3(-200f, 0f, 0f);
        SlicingUi.RoundButton(SlicingUi.Cell(top.Object, "TopRight", LayoutAlign.End).Object, "Settings", "II", menu.CallPauseAndMenu, 80f);
        UIFactory.Spacer(screen.Object);
        var sides = SlicingUi.Bar(screen.Object, "BackgroundRow", 84f);
        SlicingUi.RoundButton(sides.Object, "PreviousBackground", "<", selector.RunChangePrevious, 84f, theme.Secondary, 44);
        UIFactory.Spacer(sides.Object);
        SlicingUi.RoundButton(sides.Object, "NextBackground", ">", selector.RunChangeNext, 84f, theme.Secondary, 44);
        UIFactory.Spacer(screen.Object);
        SlicingUi.Label(SlicingUi.PlateRow(screen.Object, "HintPlate").Object, "Hint", "Swipe through a ball to play", 34);
    }

    /// <summary>The first visit's tutorial card.</summary>
    public static void Tutorial()
    {
        var theme = SlicingUi.Theme;
        // The tutorial, shown once: it takes no clicks, any press dismisses it. It sits in the strip below the
        // start balls' notes (they end near y 540 of 720), covering only the hint it stands in for.
        var tutorialCanvas = SlicingUi.Canvas("TutorialCanvas", 20);
        var strip = SlicingUi.Screen(tutorialCanvas, "TutorialLayout", new Padding(0f, 0f, 0f, 12f), LayoutAlign.End);
        var card = UIFactory.Dialog(strip.Object, "Tutorial", 1000f, theme: theme);
        card.Padding = new Padding(20f, 14f);
        card.Spacing = 6f;
        card.Object.GetComponent<Image>()!.RaycastTarget = false;
        strip.FillCross = false;
        SlicingUi.Label(card.Object, "Line1", "Swipe through a ball to pick a mode", 28, SlicingArt.Gold);
        SlicingUi.Label(card.Object, "Line2", "Regular: slice balls, never slice a bomb — three missed balls end the game", 24, maxWidth: 960f);
        SlicingUi.Label(card.Object, "Line3", "Chill: no bombs, no end; points are not redeemed", 24, maxWidth: 960f);
        var tut = new SceneObject("TutorialControl").AddComponent<DeactivateTutorial>();
        tut.tutorialCavas = tutorialCanvas;
        tut.destroyTime = 8f;
    }

    /// <summary>The game's HUD: the score (and the chill score), the lives of a regular round, the hub and pause buttons.</summary>
    public sealed record Hud(Text Score, Text? ChillScore, SceneObject[] Lives, SceneObject[] Lost);

    public static Hud GameHud(bool regular, SettingsAndPauseMenu menu, ExitGame exit)
    {
        // HUD along the top: the score with its ball icon at the left; lives, the hub button and pause at the right.
        var theme = SlicingUi.Theme;
        var hud = SlicingUi.Canvas("HudCanvas", 10);
        var screen = SlicingUi.Screen(hud, "HudLayout", new Padding(20f, 14f));
        var top = SlicingUi.Bar(screen.Object, "TopBar", 84f);
        var scoreRow = SlicingUi.PlateRow(top.Object, "ScorePlate", 14f);
        var iconImage = SlicingUi.Image(scoreRow.Object, "BallTweenIcon", SlicingArt.Balls[0], new Vector2(64, 64));
        iconImage.Object.Tag = Tags.ballTweenIcon;
        SlicingUi.Pop(iconImage.Object, Tags.cutBallAnimTrigger, 1.35f, 0.25f);
        var scoreText = ScoreLabel(scoreRow.Object, "Score", "");
        scoreText.Object.AddComponent<ShowCutBallUI>().ScoreText = scoreText;
        Text? chillLabel = null;
        if (!regular)
        {
            chillLabel = ScoreLabel(scoreRow.Object, "ChillScore", "0");
            scoreText.Object.SetActive(false);
        }
        UIFactory.Spacer(top.Object);

        // A life still to lose is a hollow light cross; a lost one a solid red cross with a white rim, larger:
        // told apart by shape and brightness as well as colour, on a dark plate over any background.
        var blue = new SceneObject[3];
        var red = new SceneObject[3];
        if (regular)
        {
            var lives = SlicingUi.PlateRow(top.Object, "Lives", 12f);
            for (var i = 0; i < 3; i++)
            {
                var slot = SceneObject.CreateUI("Life" + i, lives.Object);
                slot.RectTransform.SizeDelta = new Vector2(60, 60);
                blue[i] = SlicingUi.Image(slot, "LifeX" + i, SlicingArt.LifeOutline, Vector2.Zero).Object;
                blue[i].RectTransform.Stretch(6f, 6f, 6f, 6f);
                red[i] = SlicingUi.Image(slot, "LostX" + i, SlicingArt.LifeRed, Vector2.Zero).Object;
                red[i].RectTransform.Stretch();
                blue[i].SetActive(false);
                red[i].SetActive(false);
            }
        }
        SlicingUi.Button(top.Object, "Exit", "Hub", exit.BackOnHome, theme.Secondary, new Vector2(110, 64), 28);
        SlicingUi.RoundButton(top.Object, "Pause", "II", menu.CallPauseAndMenu, 80f);
        return new Hud(scoreText, chillLabel, blue, red);
    }

    public static void ComboDisplay()
    {
        var theme = SlicingUi.Theme;
        // The combo display: a number, "COMBO" and "+2" that pop near the cut (the counter moves its first child there).
        var comboCanvas = SlicingUi.Canvas("ComboCanvasRoot", 12);
        var combo = UIFactory.Group(comboCanvas, "ComboDisplay");
        combo.Tag = Tags.comboCanvasTag;
        var group = combo.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        // Big enough to catch the eye in the middle of a salvo: about a fifth of the screen's height.
        var comboRect = UIFactory.Row(combo, "ComboRect", 0f, new Padding(16f, 10f), size: new Vector2(390, 250), theme: theme);
        SlicingUi.Pop(comboRect.Object, Tags.comboAnimStringToHash, 1.8f, 0.35f);
        var backdrop = SlicingUi.Image(comboRect.Object, "Backdrop", new Sprite("combo-backdrop", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.3f },
            Vector2.Zero, new Color(0.08f, 0.06f, 0.1f, 0.85f));
        backdrop.RectTransform!.Stretch();
        var count = UIFactory.Column(comboRect.Object, "Count", 0f, theme: theme);
        var number = SlicingUi.Label(count.Object, "ComboNumber", "3", 132, SlicingArt.Gold, new Vector2(240, 160));
        number.Object.Tag = Tags.comboNumTag;
        number.OutlineColor = new Color(0.25f, 0.12f, 0f, 0.9f);
        number.OutlineWidth = 4f;
        SlicingUi.Label(count.Object, "ComboWord", "COMBO", 48, box: new Vector2(240, 60));
        var bonus = UIFactory.Column(comboRect.Object, "BonusColumn", 0f, new Padding(0f, 0f, 0f, 90f), theme: theme);
        SlicingUi.Label(bonus.Object, "Bonus", "+2", 66, Color.Hex("#7CFC9A"), new Vector2(110, 80));
        var comboCounter = combo.AddComponent<BallDestroyCombo>();
        comboCounter.comboAmountOfTime = 0.5f;
        comboCounter.comboSound = SlicingSounds.Combo;
    }

    /// <summary>"GO!" at the start of a regular round; in the chill mode the hint and its plate, returned for the driver to fade.</summary>
    public static (Text? Hint, Image? Plate) RoundStart(bool regular)
    {
        var theme = SlicingUi.Theme;
        // Round start and the chill hint, over the play field.
        var panels = SlicingUi.Canvas("PanelCanvas", 14);
        Text? chillHint = null;
        Image? chillHintPlate = null;
        if (regular)
        {
            var middle = UIFactory.Column(panels, "GoLayout", fill: true, theme: theme);
            var go = SlicingUi.Label(middle.Object, "Go", "GO!", 150, box: new Vector2(500, 180));
            go.OutlineColor = SlicingArt.Gold;
            go.OutlineWidth = 6f;
            var fade = go.Object.AddComponent<GenericUIElementFade>();
            (fade.goTextImage, fade.fadeOutDelayTimeForGoText, fade.fadeOutSpeedForGoText, fade.fadeOutCompletedValueForGoText) = (go, 0.8f, 0.6f, 0f);
        }
        else
        {
            var below = SlicingUi.Screen(panels, "HintLayout", new Padding(0f, 112f, 0f, 0f));
            below.FillCross = false;
            var plate = SlicingUi.PlateRow(below.Object, "ChillHintPlate");
            chillHintPlate = plate.Object.GetComponent<Image>();
            chillHint = SlicingUi.Label(plate.Object, "ChillHint", "Chill — no bombs, no end. Points are not redeemed.", 36, SlicingArt.Gold);
        }
        return (chillHint, chillHintPlate);
    }

    public sealed record GameOver(SceneObject Panel, Text Score, Text Best, SceneObject RedeemPanel, Text RedeemText);

    public static GameOver GameOverPanels()
    {
        var theme = SlicingUi.Theme;
        // Game over in the middle of the strip left of the end-of-game menu (which slides into the middle of the
        // screen); the redeem answer as a card at the bottom of that strip, growing upwards with its text.
        var overCanvas = SlicingUi.Canvas("GameOverCanvas", 520);
        var overLayout = UIFactory.Row(overCanvas, "GameOverLayout", 0f, new Padding(25f, 24f), fill: true, theme: theme);
        overLayout.MainAlign = LayoutAlign.Start;
        var strip = SceneObject.CreateUI("GameOverStrip", overLayout.Object);
        strip.RectTransform.SizeDelta = new Vector2(340, 672);
        var over = UIFactory.Dialog(UIFactory.Column(strip, "Middle", fill: true, theme: theme).Object, "GameOverPanel", 340f, theme: theme);
        over.Spacing = 18f;
        over.Padding = new Padding(20f, 34f);
        over.Object.GetComponent<Image>()!.RaycastTarget = false;
        SlicingUi.Label(over.Object, "Title", "Game over", 48, Color.Hex("#FF6B6B"));
        var overScore = SlicingUi.Label(over.Object, "Score", "Score 0", 40);
        var overBest = SlicingUi.Label(over.Object, "Best", "Best 0", 30, SlicingArt.Gold, maxWidth: 300f);
        var foot = UIFactory.Column(strip, "Bottom", fill: true, theme: theme);
        foot.MainAlign = LayoutAlign.End;
        var redeem = UIFactory.Dialog(foot.Object, "RedeemPanel", 340f, theme: theme, maxHeight: 220f);
        redeem.Padding = new Padding(16f, 14f);
        redeem.Object.GetComponent<Image>()!.RaycastTarget = false;
        var redeemText = SlicingUi.Label(redeem.Object, "RedeemText", "", 26, maxWidth: 308f);
        redeemText.Object.GetComponent<AutoSize>()!.Max = new Vector2(308f, 192f);
        redeemText.MinFontSize = Theme.MinTextSize;   // a long answer shrinks to stay inside its card, never under the smallest size
        redeem.Object.SetActive(false);
        return new GameOver(over.Object, overScore, overBest, redeem.Object, redeemText);
    }

    /// <summary>
    /// The HUD's score, in a box wide enough for five digits: a box that grew with the digits would measure the text
    /// again at every change, several times a second in a busy round.
    /// </summary>
    private static Text ScoreLabel(SceneObject row, string name, string text)
    {
        var label = SlicingUi.Label(row, name, text, 52, box: new Vector2(150, 64), align: TextAlign.Left);
        label.MinFontSize = Theme.MinTextSize;
        return label;
    }
}
