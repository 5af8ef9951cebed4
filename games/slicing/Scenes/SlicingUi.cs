using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>Builders for the game's screens: labels, buttons, the pause menu, the exit dialog and the panels.</summary>
internal static class SlicingUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Ink = new(0.97f, 0.96f, 0.93f);
    public static readonly Color Orange = Color.Hex("#F08A24");
    public static readonly Color Teal = Color.Hex("#1FA7A0");
    public static readonly Color Red = Color.Hex("#D84343");
    public static readonly Color Slate = Color.Hex("#4A5668");

    public static Text Label(SceneObject parent, string name, string text, float size, Vector2 box, Vector2 offset,
        Vector2? anchor = null, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var t = UIFactory.Label(parent, name, text, size, box, offset, anchor, color ?? Ink, align);
        t.OutlineColor = new Color(0, 0, 0, 0.55f);
        t.OutlineWidth = 3f;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 size, Vector2 offset, Color color, Action onClick,
        Vector2? anchor = null, float fontSize = 32f, Sprite? sprite = null)
    {
        var b = UIFactory.Button(parent, name, "", size, offset, anchor, color, onClick, sprite: sprite ?? SlicingArt.Button);
        if (!string.IsNullOrEmpty(label))
        {
            var t = Label(b.Object, "Text", label, fontSize, size, Vector2.Zero);
            t.RectTransform!.Stretch(left: 8, right: 8);
        }
        b.ClickSound = SlicingSounds.Click;
        return b;
    }

    public static Image Image(SceneObject parent, string name, Sprite sprite, Vector2 size, Vector2 offset, Vector2? anchor = null, Color? color = null)
    {
        var img = UIFactory.Panel(parent, name, size, offset, anchor, sprite, color ?? Color.White).GetComponent<Image>()!;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A full-screen canvas of its own, so its layer order is fixed.</summary>
    public static SceneObject Canvas(string name, int order) => Vantiro.Engine.UI.Canvas.Create(name, order).Object;

    /// <summary>
    /// The sliding pause menu: "MenuRoot" holds the click sound and the music (the menu finds the second audio
    /// source there), the tint and the panel. Restart and the slicing menu only where <paramref name="inGame"/>.
    /// </summary>
    public static SettingsAndPauseMenu PauseMenu(SceneObject canvas, bool inGame, bool showScore, ExitGame exit)
    {
        var root = UIFactory.Group(canvas, "MenuRoot");
        var click = new SceneObject("ClickAudio", root).AddComponent<Vantiro.Engine.Audio.AudioSource>();
        click.Clip = SlicingSounds.Click;
        var music = new SceneObject("MusicAudio", root).AddComponent<Vantiro.Engine.Audio.AudioSource>();
        music.Clip = SlicingSounds.Music;
        music.Loop = true;
        music.PlayOnStart = true;

        var menuObj = UIFactory.Group(root, "Menu");
        menuObj.SetActive(false);
        var tint = UIFactory.FullPanel(menuObj, "Tint", new Color(0f, 0f, 0f, 0.55f));
        tint.SetActive(false);
        var panel = UIFactory.Panel(menuObj, "PauseMenu", new Vector2(480, 500), sprite: SlicingArt.Panel);
        var title = Label(panel, "Title", "Paused", 46, new Vector2(440, 60), new Vector2(0, -50), new Vector2(0.5f, 1f), SlicingArt.Gold);
        Text? score = null;
        if (showScore) score = Label(panel, "Score", "Score 0", 30, new Vector2(500, 40), new Vector2(0, -100), new Vector2(0.5f, 1f));

        var menu = menuObj.AddComponent<SettingsAndPauseMenu>();
        var y = showScore ? -160f : -130f;
        const float step = 72f;
        var size = new Vector2(360, 58);
        var top = new Vector2(0.5f, 1f);
        var resume = Button(panel, "Resume", "Resume", size, new Vector2(0, y), Teal, menu.CallPauseAndMenu, top);
        y -= step;
        var below = UIFactory.Group(panel, "BelowResume");
        if (inGame)
        {
            Button(below, "Restart", "Restart", size, new Vector2(0, y), Orange, menu.FaderReloadLevel, top);
            y -= step;
            Button(below, "SlicingMenu", "Slicing menu", size, new Vector2(0, y), Orange, menu.FaderLoadMainMenu, top);
            y -= step;
        }
        Button(below, "BackToHub", "Back to hub", size, new Vector2(0, y), Slate, exit.BackOnHome, top);
        y -= step;
        Button(below, "QuitApp", "Quit app", size, new Vector2(0, y), Red, menu.FaderExitApplication, top);
        y -= step + 6f;
        Label(below, "MusicLabel", "Mute music", 28, new Vector2(220, 44), new Vector2(-100, y), top, align: TextAlign.Right);
        var slider = UIFactory.Slider(below, "MusicSlider", new Vector2(120, 30), new Vector2(110, y), top, Teal);
        slider.WholeNumbers = true;
        slider.Object.AddComponent<ClickRelay>().Clicked = menu.MuteAudio;

        // The panel ends a margin below its last row, whatever rows this scene has.
        panel.RectTransform.SizeDelta = new Vector2(480f, 36f - (y - 22f));
        menu.belowResume = below.RectTransform;
        menu.resumeRowHeight = step;
        menu.tintedColorBG = tint;
        menu.pauseMenu = panel;
        menu.resumeButton = resume.Object;
        menu.titleText = title;
        menu.ignoreGameTime = true;
        menu.useScreenSizeCalculations = true;
        menu.moveSpeed = 2.5f;
        menu.slideCurve = AnimationCurve.EaseOut;
        menu.menuScoreField = score;
        menuObj.SetActive(true);
        return menu;
    }

    /// <summary>The exit dialog and its owner; the dialog starts hidden.</summary>
    /// <summary>The leave dialog; in a game scene it also warns that the round in progress is not redeemed.</summary>
    public static ExitGame ExitDialog(SceneObject holder, bool inGame = true)
    {
        var canvas = Canvas("ExitCanvasRoot", 600);
        var dialog = UIFactory.FullPanel(canvas, "ExitDialog", new Color(0f, 0f, 0f, ExitGame.TintAlone));
        var card = UIFactory.Panel(dialog, "Card", new Vector2(620, 300), sprite: SlicingArt.Panel);
        card.GetComponent<Image>()!.RaycastTarget = true;
        var question = inGame ? "Leave the slicing game? A game in progress is not redeemed." : "Leave the slicing game?";
        var text = Label(card, "Question", question, 32, new Vector2(560, 130), new Vector2(0, 50));
        text.Wrap = true;
        var exit = holder.AddComponent<ExitGame>();
        exit.ExitCanvas = dialog;
        exit.tint = dialog.GetComponent<Image>();
        exit.yesButton = Button(card, "Yes", "Yes", new Vector2(220, 70), new Vector2(-130, -80), Orange, exit.ExitDoridAvire);
        exit.noButton = Button(card, "No", "No", new Vector2(220, 70), new Vector2(130, -80), Slate, exit.NoButton);
        dialog.SetActive(false);
        return exit;
    }

    /// <summary>A small animator that pops a UI object on a trigger.</summary>
    public static Animator Pop(SceneObject o, string trigger, float from = 1.5f, float length = 0.3f)
    {
        var anim = o.AddComponent<Animator>();
        anim.AddState("Idle", AnimationClip.Idle())
            .AddState(trigger, AnimationClip.ScaleTo(trigger, length, from, 1f, Ease.OutBack), exitTo: "Idle")
            .AddTrigger(trigger, trigger);
        anim.DefaultState = "Idle";
        return anim;
    }
}

/// <summary>Calls an action on a click of its object (a slider's click, not its value change, so a set value never loops back).</summary>
public sealed class ClickRelay : Component, IPointerClickHandler
{
    public Action? Clicked;

    public void OnPointerClick(PointerEvent e) => Clicked?.Invoke();
}
