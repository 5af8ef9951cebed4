using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace DoridAvire;

/// <summary>
/// The game's one look (<see cref="Theme"/>) and the windows every slicing scene has: the sliding pause menu and the
/// leave dialog. Screens are composed from the factory's columns, rows and dialogs; nothing here is placed by hand.
/// </summary>
internal static class SlicingUi
{
    public static readonly Color Ink = new(0.97f, 0.96f, 0.93f);

    /// <summary>
    /// The bright teal and orange buttons carry dark labels, the red and slate ones light labels: each at least 4.5:1,
    /// also lightened under the pointer or the focus. The panel sprite paints its own gradient and gold rim, so the
    /// panel colour is white (no tint).
    /// </summary>
    public static readonly Theme Theme = Theme.Default with
    {
        Ink = Ink,
        DarkInk = Color.Hex("#1A1D25"),
        MutedInk = SlicingArt.Gold,
        Panel = Color.White,
        PanelSprite = SlicingArt.Panel,
        Accent = Color.Hex("#1FA7A0"),
        Secondary = Color.Hex("#4A5668"),
        Danger = Color.Hex("#B3261E"),
        Scrim = new Color(0f, 0f, 0f, 0.55f),
        Focus = Color.Hex("#FFE08A"),
        TitleSize = 84f,
        HeadingSize = 46f,
        BodySize = 32f,
        ButtonTextSize = 32f,
        SmallSize = 26f,
        Spacing = 12f,
        PanelPadding = 28f,
        ButtonSize = new Vector2(360f, 64f),
        ButtonSprite = SlicingArt.Button,
    };

    /// <summary>The orange of the buttons that start something again (restart, the slicing menu, yes).</summary>
    public static readonly Color Orange = Color.Hex("#F08A24");

    /// <summary>A dark, see-through plate that keeps texts and markers readable over every background.</summary>
    public static readonly Color PlateColor = new(0.05f, 0.04f, 0.06f, 0.78f);

    public static readonly Sprite PlateSprite = new("slicing-plate", SpriteShape.RoundedRectangle) { Fill = Color.White, CornerRadius = 0.35f };

    /// <summary>A text in the game's style: the theme's ink with a soft dark outline.</summary>
    public static Text Label(SceneObject parent, string name, string text, float size, Color? color = null, Vector2? box = null,
        TextAlign align = TextAlign.Center, float maxWidth = 0f)
    {
        var t = UIFactory.Label(parent, name, text, size, box, color: color ?? Ink, align: align, theme: Theme, maxWidth: maxWidth);
        t.OutlineColor = new Color(0, 0, 0, 0.55f);
        t.OutlineWidth = 3f;
        return t;
    }

    /// <summary>A themed button with the game's click sound.</summary>
    public static Button Button(SceneObject parent, string name, string label, Action onClick, Color? color = null, Vector2? size = null,
        float? fontSize = null, Sprite? sprite = null)
    {
        var b = UIFactory.Button(parent, name, label, size, color: color, onClick: onClick, fontSize: fontSize, sprite: sprite, theme: Theme);
        // Light labels keep the game's soft outline; dark ones read better without.
        if (b.Object.GetComponentInChildren<Text>() is { } text && text.Color == Theme.Ink)
        {
            text.OutlineColor = new Color(0, 0, 0, 0.55f);
            text.OutlineWidth = 3f;
        }
        b.ClickSound = SlicingSounds.Click;
        return b;
    }

    /// <summary>A round button (pause, the background arrows); its label's box stays inside the circle.</summary>
    public static Button RoundButton(SceneObject parent, string name, string label, Action onClick, float side, Color? color = null, float fontSize = 34f)
    {
        var b = Button(parent, name, label, onClick, color ?? Theme.Accent, new Vector2(side), fontSize, SlicingArt.RoundButton);
        var inset = side * 0.15f;
        b.Object.GetComponentInChildren<Text>()?.RectTransform!.Stretch(inset, inset, inset, inset);
        return b;
    }

    /// <summary>A picture that takes no clicks.</summary>
    public static Image Image(SceneObject parent, string name, Sprite sprite, Vector2 size, Color? color = null)
    {
        var img = UIFactory.Panel(parent, name, size, sprite: sprite, color: color ?? Color.White).GetComponent<Image>()!;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A row on a dark plate, for a cluster of the HUD over the play field.</summary>
    public static Stack PlateRow(SceneObject parent, string name, float spacing = 10f)
    {
        var row = UIFactory.Row(parent, name, spacing, new Padding(14f, 6f), theme: Theme);
        var plate = row.Object.AddComponent<Image>();
        plate.Sprite = PlateSprite;
        plate.Color = PlateColor;
        plate.RaycastTarget = false;
        return row;
    }

    /// <summary>A row filling its column's width, with a fixed height (a bar along an edge of the screen).</summary>
    public static Stack Bar(SceneObject parent, string name, float height, float spacing = 16f)
    {
        var bar = UIFactory.Row(parent, name, spacing, size: new Vector2(10f, height), theme: Theme);
        return bar;
    }

    /// <summary>A box in a row that takes an equal share of the room left, its children at one end.</summary>
    public static Stack Cell(SceneObject parent, string name, LayoutAlign align)
    {
        var cell = UIFactory.Stack(parent, name, LayoutAxis.Row, 16f, size: new Vector2(0f, 10f), theme: Theme, mainAlign: align);
        cell.Object.AddComponent<LayoutItem>().Flex = 1f;
        return cell;
    }

    /// <summary>A column over the whole canvas, its rows as wide as the screen, kept a margin from the edges.</summary>
    public static Stack Screen(SceneObject canvas, string name, Padding padding, LayoutAlign mainAlign = LayoutAlign.Start)
    {
        var column = UIFactory.Column(canvas, name, 0f, padding, fill: true, theme: Theme);
        column.FillCross = true;
        column.MainAlign = mainAlign;
        return column;
    }

    /// <summary>A full-screen canvas of its own, so its layer order is fixed.</summary>
    public static SceneObject Canvas(string name, int order) => Vantiro.Engine.UI.Canvas.Create(name, order).Object;

    /// <summary>
    /// The sliding pause menu: "MenuRoot" holds the click sound and the music (the menu finds the second audio
    /// source there), the tint and the panel. Restart and the slicing menu only where <paramref name="inGame"/>.
    /// The panel is a column: when the resume button hides (the end-of-game menu), the rows close up and the panel
    /// shrinks by that row.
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
        var tint = UIFactory.FullPanel(menuObj, "Tint", Theme.Scrim);
        tint.SetActive(false);
        var panel = UIFactory.Dialog(menuObj, "PauseMenu", 480f, theme: Theme);
        var title = Label(panel.Object, "Title", "Paused", Theme.HeadingSize, SlicingArt.Gold);
        var score = showScore ? Label(panel.Object, "Score", "Score 0", 30) : null;

        var menu = menuObj.AddComponent<SettingsAndPauseMenu>();
        var resume = Button(panel.Object, "Resume", "Resume", menu.CallPauseAndMenu, Theme.Accent);
        if (inGame)
        {
            Button(panel.Object, "Restart", "Restart", menu.FaderReloadLevel, Orange);
            Button(panel.Object, "SlicingMenu", "Slicing menu", menu.FaderLoadMainMenu, Orange);
        }
        Button(panel.Object, "BackToHub", "Back to hub", exit.BackOnHome, Theme.Secondary);
        Button(panel.Object, "QuitApp", "Quit app", menu.FaderExitApplication, Theme.Danger);
        // The switch is a full target high; its knob stands out over the ends, so the row keeps room for it.
        var musicRow = UIFactory.Row(panel.Object, "MusicRow", 48f, theme: Theme);
        Label(musicRow.Object, "MusicLabel", "Mute music", 28);
        var slider = UIFactory.Slider(musicRow.Object, "MusicSlider", new Vector2(110, Theme.MinTarget), fill: Theme.Accent, theme: Theme);
        slider.Handle!.SizeDelta = new Vector2(Theme.MinTarget - 10f);
        slider.WholeNumbers = true;
        // The arrow keys would move the value without muting; the switch is clicked (Enter reaches the buttons).
        slider.Navigable = false;
        slider.Object.AddComponent<ClickRelay>().Clicked = menu.MuteAudio;

        menu.tintedColorBG = tint;
        menu.pauseMenu = panel.Object;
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

    /// <summary>The leave dialog and its owner, hidden; in a game scene it also warns that the round in progress is not redeemed.</summary>
    public static ExitGame ExitDialog(SceneObject holder, bool inGame = true)
    {
        var canvas = Canvas("ExitCanvasRoot", 600);
        var dialog = UIFactory.FullPanel(canvas, "ExitDialog", new Color(0f, 0f, 0f, ExitGame.TintAlone));
        var card = UIFactory.Dialog(dialog, "Card", 620f, theme: Theme);
        card.Spacing = 32f;
        card.Padding = new Padding(36f, 40f);
        var question = inGame ? "Leave the slicing game? A game in progress is not redeemed." : "Leave the slicing game?";
        Label(card.Object, "Question", question, 32, maxWidth: 548f);
        var buttons = UIFactory.Row(card.Object, "Buttons", 40f, theme: Theme);
        var exit = holder.AddComponent<ExitGame>();
        exit.ExitCanvas = dialog;
        exit.tint = dialog.GetComponent<Image>();
        exit.yesButton = Button(buttons.Object, "Yes", "Yes", exit.ExitDoridAvire, Orange, new Vector2(220, 70));
        exit.noButton = Button(buttons.Object, "No", "No", exit.NoButton, Theme.Secondary, new Vector2(220, 70));
        dialog.SetActive(false);
        return exit;
    }

    /// <summary>
    /// A small animator that pops a UI object on a trigger. With reduced motion it only plays the state (no growth):
    /// the choice is made on the hub's menu, so it holds for the whole scene.
    /// </summary>
    public static Animator Pop(SceneObject o, string trigger, float from = 1.5f, float length = 0.3f)
    {
        var anim = o.AddComponent<Animator>();
        var start = Motion.Reduce ? 1f : from;
        anim.AddState("Idle", AnimationClip.Idle())
            .AddState(trigger, AnimationClip.ScaleTo(trigger, length, start, 1f, Ease.OutBack), exitTo: "Idle")
            .AddTrigger(trigger, trigger);
        anim.DefaultState = "Idle";
        return anim;
    }
}

/// <summary>Calls an action on a click of its object (a slider's click, not its value change, so a set value never loops back).</summary>
public sealed class ClickRelay : Component, IPointerClickHandler
{
    public Action? Clicked;

    /// <summary>
    /// The action is read at the moment of the click, so it can be assigned after the component is
    /// added; while it is null a click does nothing.
    /// </summary>
    public void OnPointerClick(PointerEvent e) => Clicked?.Invoke();
}
