using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Scenes;
using Vantiro.Engine.UI;

namespace BallBlaster;

/// <summary>
/// The game's UI, built in code on the layout boxes: the full-screen input image, the HUD, the waiting screen, and
/// the game-over, redeem, upgrade, pause and quit screens. Pause, quit and upgrade screens block taps to the input
/// behind them; the game-over screen does not, so its "tap to play again" reaches the input.
/// </summary>
internal static class Screens
{
    private static Theme Theme => BlasterTheme.Current;

    /// <summary>The redeem panel stands this far above the bottom: over the banner strip (100 px) with a gap.</summary>
    private const float AboveBanner = 120f;

    /// <summary>
    /// Manager and Score are handed over on inactive objects. The caller fills in the remaining
    /// fields and then activates them.
    /// </summary>
    public sealed record Built(UIManager Manager, ScoreCounter Score, SceneObject Canvas);

    public static Template RegisterCoinText(TemplateRegistry templates)
    {
        var t = Template.Of(StoneTemplates.Folder + "CoinText", () =>
        {
            var o = SceneObject.CreateUI("CoinText");
            o.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 50));
            var row = o.AddComponent<Stack>();
            row.Axis = LayoutAxis.Row;
            row.Spacing = 4f;
            var value = Label(o, "Value", "", 40, BlasterArt.Accent, box: new Vector2(70, 50), align: TextAlign.Right);
            value.OutlineWidth = 3f;
            Icon(o, "Coin", BlasterArt.Coin, 30);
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
        var upgradesButton = BuildWaiting(root, score);
        ui.GameOverScreen = BuildGameOver(root, score);
        var upgrades = BuildUpgrades(root);
        upgradesButton.AddListener(() => upgrades.SetActive(true));
        keys.KeyBlockers.Add(upgrades);
        ui.PauseScreen = BuildPause(root, ui);
        ui.QuitPanel = BuildQuit(root, ui);
        // Last, so an answer that comes while the pause screen and quit panel are up is not dimmed behind them
        // (it sits between their cards and the banner, clear of both).
        ui.RedeemPanel = BuildRedeem(root, ui);
        // The keys (Tab, arrows, Enter, Space) reach the buttons of these screens while one is shown, so a player
        // without a mouse can resume or leave after Escape. Made last in each, so the ring draws above the card.
        foreach (var screen in new[] { upgrades, ui.PauseScreen, ui.QuitPanel })
            KeyboardNavigator.CreateIn(screen, Theme.Focus);
        return new Built(ui, score, root);
    }

    // ---- HUD and waiting screen ---------------------------------------------------------------

    private static void BuildHud(SceneObject root, UIManager ui, ScoreCounter score)
    {
        var bar = UIFactory.Stack(root, "Hud", LayoutAxis.Row, spacing: 0f, padding: new Padding(20f), fill: true, theme: Theme,
            crossAlign: LayoutAlign.Start).Object;

        var pause = Badge(bar, "PauseButton", BlasterArt.PauseBadge, ui.OnClick_PauseButton);
        var bars = UIFactory.Row(pause.Object, "Glyph", spacing: 8f, fill: true, theme: Theme).Object;
        Icon(bars, "BarL", BlasterArt.Bar, new Vector2(12, 36));
        Icon(bars, "BarR", BlasterArt.Bar, new Vector2(12, 36));

        // The score shows only from the start: it sits in the middle of a slot that is always there, so nothing in the
        // row moves when it appears.
        var middle = UIFactory.Spacer(bar, "ScoreSlot");
        middle.RectTransform.SetSize(0f, 90f);
        var current = Label(middle, "CurrentScore", "0", 72, box: new Vector2(420, 90));
        current.OutlineWidth = 4f;
        current.Object.AddComponent<GameStartedAppearingObject>();
        var pulse = current.Object.AddComponent<Animator>();
        pulse.AddState("Idle", AnimationClip.Idle())
            .AddState("Hit", AnimationClip.ScaleTo("Hit", 0.15f, 1f + Motion.Amplitude(0.18f), 1f, Vantiro.Engine.Tweens.Ease.OutQuad), exitTo: "Idle")
            .AddTrigger("Hit", "Hit");
        pulse.DefaultState = "Idle";
        score._currentScoreText = current;
        score._currentScoreAnimator = pulse;

        var sound = Badge(bar, "SoundButton", BlasterArt.SoundOn, ui.SoundOnOff);
        SoundGlyph(sound.Object, ui, 42);
        ui.ImageSound = sound.Object.GetComponent<Image>();
        ui.Sprites_SoundOnOff = [BlasterArt.SoundOn, BlasterArt.SoundOff];
    }

    /// <summary>The speaker on a sound switch, with a stroke across it while the sound is off (not told by colour alone).</summary>
    private static void SoundGlyph(SceneObject badge, UIManager ui, float size)
    {
        Icon(badge, "Glyph", BlasterArt.Speaker, size);
        var muted = Icon(badge, "Muted", BlasterArt.MutedStroke, size * 1.1f);
        muted.Enabled = false;
        ui.MutedMarks.Add(muted);
    }

    private static Button BuildWaiting(SceneObject root, ScoreCounter score)
    {
        // Top down from a fixed start with fixed gaps: what hides at the start (the title block, the button) moves
        // nothing that is still fading out. The title block keeps its slot, so the hint below it stays put.
        var column = UIFactory.Stack(root, "StartScreen", LayoutAxis.Column, spacing: 0f, padding: new Padding(0f, 240f, 0f, 0f), fill: true,
            theme: Theme, mainAlign: LayoutAlign.Start).Object;
        var slot = SceneObject.CreateUI("TitleSlot", column);
        slot.RectTransform.SetSize(660, 178);
        var waiting = UIFactory.Column(slot, "Waiting", spacing: 2f, fill: true, theme: Theme).Object;
        waiting.AddComponent<GameStartedDisappearingObject>();
        var title = Label(waiting, "Title", "Ball Blaster", 92, BlasterArt.Accent, box: new Vector2(660, 120));
        title.OutlineWidth = 5f;
        title.OutlineColor = new Color(0.35f, 0.12f, 0.05f, 0.9f);
        var best = Label(waiting, "Best", "Best 0", 40, box: new Vector2(500, 56));
        score._bestScoreText = best;

        UIFactory.Spacer(column, flex: 0f, size: 212f);
        var hint = UIFactory.Column(column, "Hint", spacing: 6f, theme: Theme).Object;
        var tap = Label(hint, "TapToStart", "Tap to start", 56, box: new Vector2(600, 70));
        tap.OutlineWidth = 4f;
        Label(hint, "HowTo", "Hold to fire, drag to steer  (keys: arrows and Space)", 26, BlasterArt.Dim, box: new Vector2(640, 40));
        var anim = hint.AddComponent<Animator>();
        anim.AddState("Shown", AnimationClip.Pulse("Shown", 1.4f, Motion.Amplitude(0.04f)))
            .AddState("Hide", AnimationClip.FadeTo("Hide", 0.4f, 1f, 0f))
            .AddTrigger("Hide", "Hide");
        anim.DefaultState = "Shown";
        var hide = hint.AddComponent<GameStartedDisappearingUIObject>();
        hide._animator = anim;

        UIFactory.Spacer(column, flex: 0f, size: 60f);
        var upgrades = Button(column, "UpgradesButton", "Upgrades", new Vector2(300, 88), BlasterTheme.ShopButton, () => { });
        upgrades.Object.AddComponent<GameStartedDisappearingObject>();
        return upgrades;
    }

    // ---- end of round --------------------------------------------------------------------------

    private static SceneObject BuildGameOver(SceneObject root, ScoreCounter score)
    {
        var screen = UIFactory.Group(root, "GameOverScreen");
        var dim = UIFactory.FullPanel(screen, "Dim", new Color(0.03f, 0.02f, 0.1f, 0.55f)).GetComponent<Image>()!;
        dim.RaycastTarget = false;
        // A little above the middle, clear of the cannon.
        var place = UIFactory.Stack(screen, "Place", LayoutAxis.Column, padding: new Padding(0f, 0f, 0f, 160f), fill: true, theme: Theme).Object;
        var card = Card(place, "Card", 560, spacing: 10f);
        // Taps go through the card to the input: the whole screen restarts the round.
        card.Object.GetComponent<Image>()!.RaycastTarget = false;
        var c = card.Object;
        Label(c, "Title", "Game over", 66, BlasterArt.Danger).OutlineWidth = 4f;
        Label(c, "ScoreCaption", "Score", 30, BlasterArt.Dim);
        var value = Label(c, "Score", "0", 96, BlasterArt.Accent);
        value.OutlineWidth = 4f;
        var best = Label(c, "Best", "Best 0", 36, box: new Vector2(488, 50));
        UIFactory.Spacer(c, flex: 0f, size: 16f);
        var again = Label(c, "TapToPlayAgain", "Tap to play again", 42, BlasterArt.Good);
        again.OutlineWidth = 3f;
        var pulse = again.Object.AddComponent<Animator>();
        pulse.AddState("Pulse", AnimationClip.Pulse("Pulse", 1.2f, Motion.Amplitude(0.05f)));
        pulse.DefaultState = "Pulse";
        score.GameOverScoreText = value;
        score.GameOverBestText = best;
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildRedeem(SceneObject root, UIManager ui)
    {
        // Grows upwards from above the banner strip as a long answer wraps, clear of the game-over card.
        var panel = UIFactory.Dialog(root, "RedeemPanel", 660, new Vector2(0, AboveBanner), new Vector2(0.5f, 0f),
            Theme with { PanelPadding = 20f });
        panel.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        panel.Object.GetComponent<Image>()!.RaycastTarget = false;
        panel.Object.GetComponent<AutoSize>()!.Min = new Vector2(0f, 110f);
        var text = Label(panel.Object, "RedeemText", "", 32, maxWidth: 620);
        text.MinFontSize = Theme.MinTextSize;
        ui.redeemText = text;
        panel.Object.SetActive(false);
        return panel.Object;
    }

    // ---- upgrades, pause, quit -----------------------------------------------------------------

    private static SceneObject BuildUpgrades(SceneObject root)
    {
        var screen = Blocker(root, "UpgradeScreen");
        var c = Card(screen, "Card", 640, spacing: 14f).Object;
        Label(c, "Title", "Upgrades", 56, BlasterArt.Accent).OutlineWidth = 3f;

        var manager = screen.AddComponent<UpgradeManager>();
        // The tabs share one strip by halves, not a row: the open tab is brought to the front among its siblings.
        var tabs = SceneObject.CreateUI("Tabs", c);
        tabs.RectTransform.SetSize(576, 76);
        var speedTab = Tab(tabs, "SpeedTab", "Fire speed", 0.25f, manager.ActiveSpeedTab, out manager._speedTabMark);
        var powerTab = Tab(tabs, "PowerTab", "Fire power", 0.75f, manager.ActivePowerTab, out manager._powerTabMark);

        var tabName = Label(c, "TabName", "", 46, box: new Vector2(560, 60));
        Label(c, "ValueCaption", "Stored value", 26, BlasterArt.Dim);
        var value = Label(c, "Value", "", 70, BlasterArt.Accent, box: new Vector2(560, 84));
        value.OutlineWidth = 3f;
        var price = AmountRow(c, "Price", "Price");
        var coins = AmountRow(c, "Coins", "Your coins");
        Button(c, "UpgradeButton", "Upgrade", new Vector2(320, 88), BlasterTheme.GoButton, manager.UdgradeAbility);
        Label(c, "Note", "These values and coins are only stored on this device (signing out erases them). "
            + "Rounds do not use them: the cannon always fires at its standard speed and power.", 24, BlasterArt.Dim, maxWidth: 560);
        UIFactory.Spacer(c, flex: 0f, size: 10f);
        Button(c, "CloseButton", "Close", new Vector2(220, 70), BlasterTheme.CalmButton, () => screen.SetActive(false), fontSize: 30);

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

    /// <summary>A tab over one half of its strip: its label over a bar that shows while it is the open tab.</summary>
    private static Button Tab(SceneObject strip, string name, string label, float at, Action onClick, out Image mark)
    {
        var tab = UIFactory.Button(strip, name, "", new Vector2(300, 76), anchor: new Vector2(at, 0.5f), color: Color.White,
            onClick: onClick, sprite: BlasterArt.Tab, theme: Theme);
        tab.ClickSound = BlasterSounds.Click;
        var column = UIFactory.Column(tab.Object, "Content", spacing: 2f, fill: true, theme: Theme).Object;
        Label(column, "Text", label, 32).OutlineWidth = 3f;
        mark = Icon(column, "Open", BlasterArt.Bar, new Vector2(120, 6));
        mark.Color = BlasterArt.Accent;
        return tab;
    }

    /// <summary>"Caption  value (coin)": the caption right-aligned to the middle, the value left-aligned from it.</summary>
    private static Text AmountRow(SceneObject parent, string name, string caption)
    {
        var row = UIFactory.Row(parent, name + "Row", spacing: 16f, theme: Theme).Object;
        Label(row, name + "Caption", caption, 30, BlasterArt.Dim, box: new Vector2(220, 44), align: TextAlign.Right);
        var value = Label(row, name, "", 40, box: new Vector2(150, 50), align: TextAlign.Left);
        Icon(row, name + "Coin", BlasterArt.Coin, 40);
        return value;
    }

    private static SceneObject BuildPause(SceneObject root, UIManager ui)
    {
        var screen = Blocker(root, "PauseScreen");
        var card = Card(screen, "Card", 540, spacing: 20f).Object;
        Label(card, "Title", "Paused", 64, BlasterArt.Accent, box: new Vector2(480, 80)).OutlineWidth = 3f;
        Button(card, "ResumeButton", "Resume", new Vector2(360, 90), BlasterTheme.GoButton, ui.OnClick_ResumeButton);
        var sound = Button(card, "SoundButton", "", new Vector2(360, 90), BlasterTheme.CalmButton, ui.SoundOnOff);
        var row = UIFactory.Stack(sound.Object, "Content", LayoutAxis.Row, spacing: 0f, padding: new Padding(28f, 0f), fill: true, theme: Theme,
            mainAlign: LayoutAlign.Start).Object;
        var badge = Icon(row, "Badge", BlasterArt.SoundOn, 56);
        SoundGlyph(badge.Object, ui, 32);
        ui.ExtraSoundImages.Add(badge);
        UIFactory.Spacer(row);
        Label(row, "Text", "Sound", Theme.ButtonTextSize).OutlineWidth = 3f;
        UIFactory.Spacer(row);
        UIFactory.Spacer(row, flex: 0f, size: 56f);          // the badge's width again, so the word sits in the button's middle
        Button(card, "LeaveButton", "Leave game", new Vector2(360, 90), BlasterTheme.StopButton, ui.OnClick_LeaveButton);
        Label(card, "LeaveHint", "Back to the games list", 24, BlasterArt.Dim);
        screen.SetActive(false);
        return screen;
    }

    private static SceneObject BuildQuit(SceneObject root, UIManager ui)
    {
        // Shown over the pause screen: its tint covers the card below, so only this card's title and buttons read.
        var screen = Blocker(root, "QuitPanel", 0.8f);
        var card = Card(screen, "Card", 580, spacing: 40f, padding: 20f).Object;
        var text = Label(card, "Text", "Leave the ball blaster?\nA round in progress is not redeemed.", 34, maxWidth: 540);
        var buttons = UIFactory.Row(card, "Buttons", spacing: 30f, theme: Theme).Object;
        var leave = Button(buttons, "LeaveButton", "Leave", new Vector2(230, 88), BlasterTheme.StopButton, ui.Quit);
        var stay = Button(buttons, "StayButton", "Stay", new Vector2(230, 88), BlasterTheme.CalmButton, ui.OnClick_StayButton);
        ui.QuitText = text;
        ui.QuitButtons.Add(leave);
        ui.QuitButtons.Add(stay);
        screen.SetActive(false);
        return screen;
    }

    // ---- the few pieces every screen uses -------------------------------------------------------

    /// <summary>A full-screen dimming panel that takes every tap that reaches it.</summary>
    private static SceneObject Blocker(SceneObject root, string name, float alpha = 0.7f)
    {
        var screen = UIFactory.Group(root, name);
        UIFactory.FullPanel(screen, "Blocker", Theme.Scrim with { A = alpha }).GetComponent<Image>()!.RaycastTarget = true;
        return screen;
    }

    /// <summary>A window card whose column of texts and buttons sets its height.</summary>
    private static Stack Card(SceneObject parent, string name, float width, float spacing, float? padding = null)
    {
        var card = UIFactory.Dialog(parent, name, width, theme: padding is { } p ? Theme with { PanelPadding = p } : Theme);
        card.Spacing = spacing;
        return card;
    }

    /// <summary>
    /// A text in the game's ink. With a <paramref name="box"/> it keeps that box (counters that change, texts that
    /// must line up); otherwise it grows to its text, wrapping at <paramref name="maxWidth"/> when given.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string text, float size, Color? color = null, Vector2? box = null,
        TextAlign align = TextAlign.Center, float maxWidth = 0f)
    {
        var t = UIFactory.Label(parent, name, text, size, box, color: color ?? Theme.Ink, align: align, theme: Theme, maxWidth: maxWidth);
        // A soft dark edge keeps every text apart from the stars and stones behind it.
        t.OutlineColor = new Color(0, 0, 0, 0.45f);
        t.OutlineWidth = 2f;
        return t;
    }

    private static Image Icon(SceneObject parent, string name, Sprite sprite, float side) => Icon(parent, name, sprite, new Vector2(side, side));

    private static Image Icon(SceneObject parent, string name, Sprite sprite, Vector2 size)
    {
        var img = UIFactory.Panel(parent, name, size, sprite: sprite).GetComponent<Image>()!;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A themed button with the game's click and the light, outlined label its dark fills are chosen for.</summary>
    private static Button Button(SceneObject parent, string name, string label, Vector2 size, Color fill, Action onClick, float? fontSize = null)
    {
        var b = UIFactory.Button(parent, name, label, size, color: fill, onClick: onClick, fontSize: fontSize, textColor: Theme.Ink, theme: Theme);
        b.ClickSound = BlasterSounds.Click;
        if (b.Object.FindChild("Text")?.GetComponent<Text>() is { } t)
        {
            t.OutlineColor = new Color(0, 0, 0, 0.45f);
            t.OutlineWidth = 3f;
        }
        return b;
    }

    private static Button Badge(SceneObject parent, string name, Sprite sprite, Action onClick)
    {
        var b = UIFactory.Button(parent, name, "", new Vector2(84, 84), color: Color.White, onClick: onClick, sprite: sprite, theme: Theme);
        b.ClickSound = BlasterSounds.Click;
        return b;
    }
}
