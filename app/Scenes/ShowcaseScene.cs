/*
 * Lays out the demo screen and runs what moves on it. ShowcaseScene.Build creates the canvases and
 * widgets, connects their events to a ShowcaseController and gives that controller the objects it
 * works on. From then on the controller acts by itself through its start and update hooks, and on
 * request through Celebrate and DropBalls. Spinner has to be assigned before OnStart reads it, and
 * BurstOrigin before the first burst. Balls and the trigger zone come from ShowcasePhysics, which
 * shares this palette.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Audio;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.Tweens;
using Vantiro.Engine.UI;

namespace Vantiro.App.Scenes;

/// <summary>
/// A tour of the engine, outside the build list (<c>--scene Showcase</c>): sprites and gradients, three text sizes,
/// a text input, buttons with feedback and sound, a slider and a toggle, tweens, particle bursts and falling
/// physics bodies that light up a trigger zone.
/// </summary>
public static class ShowcaseScene
{
    public static readonly Color Navy = Color.Hex("#0E1626");
    public static readonly Color Teal = Color.Hex("#18B4A8");
    public static readonly Color Coral = Color.Hex("#FF6B5E");
    public static readonly Color Gold = Color.Hex("#FFC94A");
    public static readonly Color Violet = Color.Hex("#8E6CFF");

    public static void Build()
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Background = Navy;
        // The low sorting order keeps the gradient behind the main canvas.
        var background = Canvas.Create("Background", sortingOrder: -10).Object;
        UIFactory.FullPanel(background, "Gradient", Color.White,
            new Sprite("sky", SpriteShape.Rectangle) { Fill = Color.Hex("#1D2C4C"), GradientBottom = Color.Hex("#0A0F1C") });

        var canvas = Canvas.Create("Canvas").Object;
        // Created ahead of the widgets, because their event handlers below refer to it.
        var controller = canvas.AddComponent<ShowcaseController>();
        // Anchors the widgets to the middle of the top edge, so their negative y offsets count
        // downwards from there.
        var top = new Vector2(0.5f, 1f);

        UIFactory.Label(canvas, "Title", "Vantiro Showcase", 56, new Vector2(680, 80), new Vector2(0, -70), top);
        UIFactory.Label(canvas, "Subtitle", "Everything the engine draws, in one screen", 30, new Vector2(680, 50), new Vector2(0, -130), top,
            new Color(1, 1, 1, 0.75f));
        UIFactory.Label(canvas, "Small", "Small print: 20 px text stays legible · Ünïcödé · 日本語 · 한국어", 20, new Vector2(680, 36),
            new Vector2(0, -170), top, new Color(1, 1, 1, 0.55f));

        // A row of procedural sprites.
        var shapes = new (string Name, Sprite Sprite, Color Tint)[]
        {
            ("Rounded", new Sprite("rounded", SpriteShape.RoundedRectangle) { Fill = Teal, GradientBottom = Color.Hex("#0D7C74"), CornerRadius = 0.25f, Bevel = 0.08f, Shine = true }, Color.White),
            ("Circle", new Sprite("circle", SpriteShape.Circle) { Fill = Coral, GradientBottom = Color.Hex("#C23B30"), Shine = true }, Color.White),
            ("Star", new Sprite("star", SpriteShape.Star) { Fill = Gold, Sides = 5, InnerRatio = 0.45f, OutlineWidth = 3, OutlineColor = Color.Hex("#A77A00") }, Color.White),
            ("Hexagon", new Sprite("hex", SpriteShape.Polygon) { Fill = Violet, Sides = 6, Bevel = 0.06f }, Color.White),
            ("Ring", new Sprite("ring", SpriteShape.Ring) { Fill = Color.Hex("#5AD1FF"), InnerRatio = 0.6f }, Color.White),
        };
        for (var i = 0; i < shapes.Length; i++)
        {
            // Steps of 130 centre the five shapes: x runs -260, -130, 0, 130, 260. A sixth would
            // need a new starting offset.
            var o = UIFactory.Panel(canvas, shapes[i].Name, new Vector2(110, 110), new Vector2(-260 + i * 130, -270), top, shapes[i].Sprite, shapes[i].Tint);
            // The shapes are decoration and should not catch pointer input.
            o.GetComponent<Image>()!.RaycastTarget = false;
            // Index 2 is the star; reordering the array changes which shape spins.
            if (i == 2) controller.Spinner = o;
        }

        // Text input with a live echo.
        var input = UIFactory.Input(canvas, "NameInput", "Type your name…", new Vector2(560, 80), new Vector2(0, -400), top);
        controller.Echo = UIFactory.Label(canvas, "Echo", "Hello, player!", 30, new Vector2(600, 44), new Vector2(0, -466), top, Gold);
        // An emptied field brings back the opening greeting instead of "Hello, !".
        input.ValueChanged += v => controller.Echo.Value = v.Length == 0 ? "Hello, player!" : $"Hello, {v}!";
        input.Submitted += _ => controller.Celebrate();

        // Buttons with feedback and sound.
        UIFactory.Button(canvas, "Burst", "Burst!", new Vector2(250, 90), new Vector2(-140, -560), top, Coral, controller.Celebrate);
        UIFactory.Button(canvas, "Drop", "Drop balls", new Vector2(250, 90), new Vector2(140, -560), top, Teal, controller.DropBalls);

        // Slider and toggle.
        var slider = UIFactory.Slider(canvas, "Volume", new Vector2(420, 22), new Vector2(-60, -660), top);
        // Set before the handler is attached, so the label below carries its own matching text,
        // "Volume 70%". Change the two together.
        slider.Value = 0.7f;
        controller.SliderText = UIFactory.Label(canvas, "VolumeText", "Volume 70%", 28, new Vector2(200, 40), new Vector2(240, -660), top);
        // The slider's fraction is shown as a whole percentage: 0.456 gives "Volume 46%".
        slider.ValueChanged += v => { controller.SliderText.Value = $"Volume {v * 100:0}%"; AudioListener.Volume = v; };
        // The initial state matches the default of SparklesOn, as the handler only reports later
        // changes.
        var toggle = UIFactory.Toggle(canvas, "Sparkles", "Sparkles", new Vector2(-280, -740), top, isOn: true);
        toggle.ValueChanged += on => controller.SparklesOn = on;

        // Particle source for bursts, a trigger zone and the floor of the physics area.
        controller.BurstOrigin = new SceneObject("BurstOrigin");
        // Only a position marker: Celebrate scatters its bursts around this point.
        controller.BurstOrigin.Transform.Position = new Vector3(0, -1.2f, 0);
        ShowcasePhysics.Build(controller);
    }
}

/// <summary>The Showcase's behaviour: sounds, bursts, a tween loop and ball drops.</summary>
public sealed class ShowcaseController : Component
{
    private AudioClip _click = null!;
    private AudioClip _pop = null!;
    /// <summary>
    /// Zero at first, so the first update already drops a ball.
    /// </summary>
    private float _nextDrop;

    public SceneObject? Spinner { get; set; }
    public Text Echo { get; set; } = null!;
    public Text SliderText { get; set; } = null!;
    public SceneObject BurstOrigin { get; set; } = null!;
    public bool SparklesOn { get; set; } = true;
    public int BurstCount { get; private set; }

    protected override void OnCreate()
    {
        _click = Synth.Tone("click", 880, 660, 0.08f, Waveform.Triangle, 0.4f);
        _pop = Synth.Mix("pop", Synth.Tone("pop-a", 520, 1040, 0.18f, Waveform.Sine, 0.4f), Synth.Tone("pop-b", 0, 0, 0.12f, Waveform.Noise, 0.15f));
        // Celebrate fetches this component to play its sound, so it must be on the same object.
        var source = AddComponent<AudioSource>();
        foreach (var b in SceneObject.FindAll<Button>()) b.ClickSound = _click;
        _ = source;
    }

    protected override void OnStart()
    {
        // A controller without a spinner is allowed and simply runs no tweens.
        if (Spinner != null)
        {
            // One full turn in 4 seconds. The linear ease keeps the speed even where one loop
            // meets the next; an easing curve would make the star slow down at each turn.
            Tweener.RotateZ(Spinner.Transform, 360f, 4f).SetEase(Ease.Linear).SetLoops(-1);
            Tweener.Scale(Spinner.Transform, 1.15f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1);
        }
    }

    protected override void OnUpdate()
    {
        if (Time.TimeSinceStart >= _nextDrop)
        {
            // Counted from now, not from the missed deadline, so a long pause is followed by one
            // ball rather than a burst of late ones.
            _nextDrop = Time.TimeSinceStart + 1.5f;
            ShowcasePhysics.DropBall(this);
        }
    }

    public void Celebrate()
    {
        // Raised before the colour is picked, so the first burst uses index 1, Gold, followed by
        // Teal, Violet and then Coral as the remainder returns to 0.
        BurstCount++;
        GetComponent<AudioSource>()!.PlayOneShot(_pop);
        // With sparkles off, the sound still plays and the burst is still counted.
        if (!SparklesOn) return;
        var o = new SceneObject("Burst");
        o.Transform.Position = BurstOrigin.Transform.Position + new Vector3(RandomNumbers.Range(-1.5f, 1.5f), RandomNumbers.Range(-0.3f, 0.3f), 0);
        var p = o.AddComponent<ParticleBurst>();
        p.Count = 40;
        p.SortingOrder = 5;
        p.StartColor = new[] { ShowcaseScene.Coral, ShowcaseScene.Gold, ShowcaseScene.Teal, ShowcaseScene.Violet }[BurstCount % 4];
        // The same colour at zero alpha, so particles fade out without shifting in hue.
        p.EndColor = p.StartColor.WithAlpha(0);
        p.MinSpeed = 1.5f; p.MaxSpeed = 4.5f;
        p.StartSize = 0.18f;
        // Each burst has its own object, which is removed after a delay so that repeated clicks do
        // not leave old ones behind.
        Destroy(o, 2f);
    }

    public void DropBalls()
    {
        // These four come on top of the timed drops, whose schedule stays unchanged.
        for (var i = 0; i < 4; i++) ShowcasePhysics.DropBall(this);
    }
}
