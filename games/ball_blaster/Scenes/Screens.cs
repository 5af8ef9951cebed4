using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace BallBlaster;

/// <summary>
/// The game's UI, built in code: the full-screen input image, the HUD, the waiting screen, and the game-over,
/// redeem, upgrade, pause and quit screens. Pause, quit and upgrade screens block taps to the input behind them;
/// the game-over screen does not, so its "tap to play again" reaches the input.
/// </summary>
internal static class Screens
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public sealed record Built(UIManager Manager, ScoreCounter Score, SceneObject Canvas);

    public static Template RegisterCoinText(TemplateRegistry templates)
    {
        var t = Template.Of(StoneTemplates.Folder + "CoinText", () =>
        {
            var o = SceneObject.CreateUI("CoinText");
            o.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 50));
            var value = Label(o, "Value", "", 40, new Vector2(70, 50), new Vector2(-18, 0), color: BlasterArt.Accent, align: TextAlign.Right);
            value.OutlineWidth = 3f;
            Image(o, "Coin", BlasterArt.Coin, new Vector2(30, 30), new Vector2(36, 0));
            o.AddComponent<CanvasGroup>();
            o.AddComponent<FloatingText>();
            return o;
        });
        templates.Register(t.Name, t);
        return t;
    }

    public static Built Build()
    {
        // Above every world renderer (stones, cannon, bullets).
        var canvas = Canvas.Create("UICanvas", 100);
        new SceneObject("EventSystem").AddComponent<UIEventDispatcher>();
        var root = canvas.Object;

        var managerObject = new SceneObject("UIManager");
        managerObject.SetActive(false);
        var ui = managerObject.AddComponent<UIManager>();
        var scoreObject = new SceneObject("ScoreCounter");
        scoreObject.SetActive(false);
        var score = scoreObject.AddComponent<ScoreCounter>();
        score._parentCanvas = root.Transform;

        // Taps anywhere not taken by something above it.
        var input = UIFactory.FullPanel(root, "Input", Color.Clear);
        input.Tag = Tags.Input;
        var keys = input.AddComponent<UniversalInput>();

        BuildHud(root, ui, score);
        BuildWaiting(root, score);
        ui.GameOverScreen = BuildGameOver(root, score);
        var upgrades = BuildUpgrades(root);
        FindButton(root, "UpgradesButton")?.AddListener(() => upgrades.SetActive(true));
        keys.KeyBlockers.Add(upgrades);
        ui.PauseScreen = BuildPause(root, ui);
        ui.QuitPanel = BuildQuit(root, ui);
        // Last, so an answer that comes while the pause screen and quit panel are up is not dimmed behind them
        // (it sits between their cards and the banner, clear of both).
        ui.RedeemPanel = BuildRedeem(root, ui);
        // The keys (Tab, arrows, Enter, Space) reach the buttons of these screens while one is shown, so a player
        // without a mouse can resume or leave after Escape. Made last in each, so the ring draws above the card.
        foreach (var screen in new[] { upgrades, ui.PauseScreen, ui.QuitPanel })
            KeyboardNavigator.CreateIn(screen, Color.White);
        return new Built(ui, score, root);
    }

    private static Button? FindButton(SceneObject root, string name) => root.Descendants().FirstOrDefault(d => d.Name == name)?.GetComponent<Button>();

    // ---- HUD and waiting screen ---------------------------------------------------------------

    private static void BuildHud(SceneObject root, UIManager ui, ScoreCounter score)
    {
        var current = Label(root, "CurrentScore", "0", 72, new Vector2(420, 90), new Vector2(0, -84), Top);
        current.OutlineWidth = 4f;
        current.Object.AddComponent<GameStartedAppearingObject>();
        var pulse = current.Object.AddComponent<Animator>();
        pulse.AddState("Idle", AnimationClip.Idle())
            .AddState("Hit", AnimationClip.ScaleTo("Hit", 0.15f, 1.18f, 1f, Vantiro.Engine.Tweens.Ease.OutQuad), exitTo: "Idle")
            .AddTrigger("Hit", "Hit");
        pulse.DefaultState = "Idle";
        score._currentScoreText = current;
        score._currentScoreAnimator = pulse;

        var pause = Badge(root, "PauseButton", BlasterArt.PauseBadge, new Vector2(0f, 1f), new Vector2(62, -62), ui.OnClick_PauseButton);
        Image(pause.Object, "BarL", BlasterArt.Bar, new Vector2(12, 36), new Vector2(-10, 0));
        Image(pause.Object, "BarR", BlasterArt.Bar, new Vector2(12, 36), new Vector2(10, 0));

        var sound = Badge(root, "SoundButton", BlasterArt.SoundOn, new Vector2(1f, 1f), new Vector2(-62, -62), ui.SoundOnOff);
        Image(sound.Object, "Glyph", BlasterArt.Speaker, new Vector2(42, 42), new Vector2(-2, 0));
        ui.ImageSound = sound.Object.GetComponent<Image>();
        ui.Sprites_SoundOnOff = [BlasterArt.SoundOn, BlasterArt.SoundOff];
    }

    private static void BuildWaiting(SceneObject root, ScoreCounter score)
    {
        var waiting = UIFactory.Group(root, "Waiting");
        waiting.AddComponent<GameStartedDisappearingObject>();
        var title = Label(waiting, "Title", "Ball Blaster", 92, new Vector2(660, 120), new Vector2(0, -300), Top, BlasterArt.Accent);
        title.OutlineWidth = 5f;
        title.OutlineColor = new Color(0.35f, 0.12f, 0.05f, 0.9f);
        var best = Label(waiting, "Best", "Best 0", 40, new Vector2(500, 56), new Vector2(0, -390), Top, BlasterArt.Ink);
        score._bestScoreText = best;

        var hint = UIFactory.Group(root, "Hint");
        hint.RectTransform.Place(Top, new Vector2(0, -700), new Vector2(660, 140));
        var tap = Label(hint, "TapToStart", "Tap to start", 56, new Vector2(600, 70), new Vector2(0, 30));
        tap.OutlineWidth = 4f;
        Label(hint, "HowTo", "Hold to fire, drag to steer  (keys: arrows and Space)", 26, new Vector2(640, 40), new Vector2(0, -36), color: BlasterArt.Dim);
        var anim = hint.AddComponent<Animator>();
        anim.AddState("Shown", AnimationClip.Pulse("Shown", 1.4f, 0.04f))
            .AddState("Hide", AnimationClip.FadeTo("Hide", 0.4f, 1f, 0f))
            .AddTrigger("Hide", "Hide");
        anim.DefaultState = "Shown";
        var hide = hint.AddComponent<GameStartedDisappearingUIObject>();
        hide._animator = anim;

        var upgrades = Button(root, "UpgradesButton", "Upgrades", new Vector2(300, 88), new Vector2(0, -860), Top, Color.Hex("#6A5AE0"), () => { });
        upgrades.Object.AddComponent<GameStartedDisappearingObject>();
    }

    // ---- end of round --------------------------------------------------------------------------

    private static SceneObject BuildGameOver(SceneObject root, ScoreCounter score)
    {
        var screen = UIFactory.Group(root, "GameOverScreen");
        var dim = UIFactory.FullPanel(screen, "Dim", new Color(0.03f, 0.02f, 0.1f, 0.55f)).GetComponent<Image>()!;
        dim.RaycastTarget = false;
        var card = Image(screen, "Card", BlasterArt.Card, new Vector2(560, 460), new Vector2(0, 80));
        Label(card.Object, "Title", "Game over", 66, new Vector2(520, 80), new Vector2(0, 160), color: BlasterArt.Danger).OutlineWidth = 4f;
        Label(card.Object, "ScoreCaption", "Score", 30, new Vector2(400, 40), new Vector2(0, 86), color: BlasterArt.Dim);
        var value = Label(card.Object, "Score", "0", 96, new Vector2(520, 110), new Vector2(0, 20), color: BlasterArt.Accent);
        value.OutlineWidth = 4f;
        var best = Label(card.Object, "Best", "Best 0", 36, new Vector2(520, 50), new Vector2(0, -64));
        var again = Label(card.Object, "TapToPlayAgain", "Tap to play again", 42, new Vector2(520, 60), new Vector2(0, -160), color: BlasterArt.Good);
        again.OutlineWidth = 3f;
        var pulse = again.Object.AddComponent<Animator>();
        pulse.AddState("Pulse", AnimationClip.Pulse("Pulse", 1.2f, 0.05f));
        pulse.DefaultState = "Pulse";
        score.GameOverScoreText = value;
        score.GameOverBestText = best;
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildRedeem(SceneObject root, UIManager ui)
    {
        // Above the banner strip (the bottom 100 px), clear of the game-over card.
        var panel = Image(root, "RedeemPanel", BlasterArt.Card, new Vector2(660, 110), new Vector2(0, 100 + 20 + 55), Bottom);
        var text = Label(panel.Object, "RedeemText", "", 32, new Vector2(620, 100), Vector2.Zero);
        text.MinFontSize = 18f;                      // a long answer shrinks to stay inside the panel
        ui.redeemText = text;
        panel.Object.SetActive(false);
        return panel.Object;
    }

    // ---- upgrades, pause, quit -----------------------------------------------------------------

    private static SceneObject BuildUpgrades(SceneObject root)
    {
        var screen = Blocker(root, "UpgradeScreen");
        var card = Image(screen, "Card", BlasterArt.Card, new Vector2(640, 900), Vector2.Zero);
        var c = card.Object;
        Label(c, "Title", "Upgrades", 56, new Vector2(560, 70), new Vector2(0, 390), color: BlasterArt.Accent).OutlineWidth = 3f;

        var tabs = UIFactory.Group(c, "Tabs");
        var manager = screen.AddComponent<UpgradeManager>();
        var speedTab = Button(tabs, "SpeedTab", "Fire speed", new Vector2(300, 76), new Vector2(-138, 300), null, Color.White, manager.ActiveSpeedTab, sprite: BlasterArt.Tab, fontSize: 32);
        var powerTab = Button(tabs, "PowerTab", "Fire power", new Vector2(300, 76), new Vector2(138, 300), null, Color.White, manager.ActivePowerTab, sprite: BlasterArt.Tab, fontSize: 32);

        var tabName = Label(c, "TabName", "", 46, new Vector2(560, 60), new Vector2(0, 205));
        Label(c, "ValueCaption", "Stored value", 26, new Vector2(400, 36), new Vector2(0, 150), color: BlasterArt.Dim);
        var value = Label(c, "Value", "", 70, new Vector2(560, 90), new Vector2(0, 95), color: BlasterArt.Accent);
        value.OutlineWidth = 3f;
        Label(c, "PriceCaption", "Price", 30, new Vector2(220, 44), new Vector2(-130, 0), color: BlasterArt.Dim, align: TextAlign.Right);
        var price = Label(c, "Price", "", 40, new Vector2(150, 50), new Vector2(75, 0), align: TextAlign.Left);
        Image(c, "PriceCoin", BlasterArt.Coin, new Vector2(34, 34), new Vector2(180, 0));
        Label(c, "CoinsCaption", "Your coins", 30, new Vector2(220, 44), new Vector2(-130, -56), color: BlasterArt.Dim, align: TextAlign.Right);
        var coins = Label(c, "Coins", "", 40, new Vector2(150, 50), new Vector2(75, -56), align: TextAlign.Left);
        Image(c, "CoinsCoin", BlasterArt.Coin, new Vector2(34, 34), new Vector2(180, -56));
        Button(c, "UpgradeButton", "Upgrade", new Vector2(320, 88), new Vector2(0, -140), null, BlasterArt.Good, manager.UdgradeAbility);
        Label(c, "Note", "These values and coins are only stored on this device (signing out erases them). "
            + "Rounds do not use them: the cannon always fires at its standard speed and power.",
            24, new Vector2(580, 120), new Vector2(0, -255), color: BlasterArt.Dim);
        Button(c, "CloseButton", "Close", new Vector2(220, 70), new Vector2(0, -385), null, Color.Hex("#5B64B8"), () => screen.SetActive(false), fontSize: 30);

        var audio = screen.AddComponent<Vantiro.Engine.Audio.AudioSource>();
        manager._speedTabObject = speedTab.Object;
        manager._powerTabObject = powerTab.Object;
        manager._tabNameText = tabName;
        manager._currentUpgradeValue = value;
        manager._upgradePriceText = price;
        manager._coinsCountText = coins;
        manager._audioSource = audio;
        manager._upgradeClip = BlasterSounds.Upgrade;
        manager._chooseTabClip = BlasterSounds.ChooseTab;
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildPause(SceneObject root, UIManager ui)
    {
        var screen = Blocker(root, "PauseScreen");
        var card = Image(screen, "Card", BlasterArt.Card, new Vector2(540, 560), Vector2.Zero).Object;
        Label(card, "Title", "Paused", 64, new Vector2(480, 80), new Vector2(0, 200), color: BlasterArt.Accent).OutlineWidth = 3f;
        Button(card, "ResumeButton", "Resume", new Vector2(360, 90), new Vector2(0, 80), null, BlasterArt.Good, ui.OnClick_ResumeButton);
        var sound = Button(card, "SoundButton", "Sound", new Vector2(360, 90), new Vector2(0, -30), null, Color.Hex("#5B64B8"), ui.SoundOnOff);
        sound.Object.FindChild("Text")!.RectTransform.Stretch(left: 60);
        var badge = Image(sound.Object, "Badge", BlasterArt.SoundOn, new Vector2(56, 56), new Vector2(-124, 0));
        Image(badge.Object, "Glyph", BlasterArt.Speaker, new Vector2(32, 32), new Vector2(-1, 0));
        ui.ExtraSoundImages.Add(badge);
        Button(card, "LeaveButton", "Leave game", new Vector2(360, 90), new Vector2(0, -140), null, BlasterArt.Danger, ui.OnClick_LeaveButton);
        Label(card, "LeaveHint", "Back to the games list", 24, new Vector2(480, 34), new Vector2(0, -215), color: BlasterArt.Dim);
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildQuit(SceneObject root, UIManager ui)
    {
        // Shown over the pause screen: its tint covers the card below, so only this card's title and buttons read.
        var screen = Blocker(root, "QuitPanel", 0.8f);
        var card = Image(screen, "Card", BlasterArt.Card, new Vector2(580, 420), Vector2.Zero).Object;
        var text = Label(card, "Text", "Leave the ball blaster?\nA round in progress is not redeemed.", 34, new Vector2(520, 150), new Vector2(0, 90));
        var leave = Button(card, "LeaveButton", "Leave", new Vector2(230, 88), new Vector2(-130, -100), null, BlasterArt.Danger, ui.Quit);
        var stay = Button(card, "StayButton", "Stay", new Vector2(230, 88), new Vector2(130, -100), null, Color.Hex("#5B64B8"), ui.OnClick_StayButton);
        ui.QuitText = text;
        ui.QuitButtons.Add(leave);
        ui.QuitButtons.Add(stay);
        screen.SetActive(false);
        return screen;
    }

    // ---- small builders ------------------------------------------------------------------------

    /// <summary>A full-screen dimming panel that takes every tap that reaches it.</summary>
    private static SceneObject Blocker(SceneObject root, string name, float alpha = 0.7f)
    {
        var screen = UIFactory.Group(root, name);
        UIFactory.FullPanel(screen, "Blocker", new Color(0.02f, 0.02f, 0.08f, alpha)).GetComponent<Image>()!.RaycastTarget = true;
        return screen;
    }

    private static Text Label(SceneObject parent, string name, string text, float size, Vector2 box, Vector2 offset, Vector2? anchor = null,
        Color? color = null, TextAlign align = TextAlign.Center)
    {
        var t = UIFactory.Label(parent, name, text, size, box, offset, anchor, color ?? BlasterArt.Ink, align);
        t.OutlineColor = new Color(0, 0, 0, 0.45f);
        t.OutlineWidth = 2f;
        return t;
    }

    private static Image Image(SceneObject parent, string name, Sprite sprite, Vector2 size, Vector2 offset, Vector2? anchor = null)
    {
        var img = UIFactory.Panel(parent, name, size, offset, anchor, sprite, Color.White).GetComponent<Image>()!;
        img.RaycastTarget = false;
        return img;
    }

    private static Button Button(SceneObject parent, string name, string label, Vector2 size, Vector2 offset, Vector2? anchor, Color colour,
        Action onClick, Sprite? sprite = null, float fontSize = 38f)
    {
        var b = UIFactory.Button(parent, name, "", size, offset, anchor, colour, onClick, sprite: sprite ?? BlasterArt.Button);
        b.ClickSound = BlasterSounds.Click;
        var t = Label(b.Object, "Text", label, fontSize, size, Vector2.Zero);
        t.RectTransform!.Stretch(left: 10, right: 10);
        t.OutlineWidth = 3f;
        return b;
    }

    private static Button Badge(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 offset, Action onClick)
    {
        var b = UIFactory.Button(parent, name, "", new Vector2(84, 84), offset, anchor, Color.White, onClick, sprite: sprite);
        b.ClickSound = BlasterSounds.Click;
        return b;
    }
}
