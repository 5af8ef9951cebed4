/*
 * Builds a scene in code and offers it to the bench as one SceneBench entry. The entry names the
 * Showcase scene, and its Setup callback then registers Build under SceneName and loads that
 * instead. Build creates the objects and hands the moving sprites, the trail and the counter label
 * to a Movers component, which animates them from then on. Movers sizes its speed array from Items
 * when it starts, so the list must be complete by then.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Drawing;
using Vantiro.Engine.UI;

namespace Vantiro.Bench;

/// <summary>
/// A busy screen of the renderer's own, drawn the way the games' busiest moments are: an opaque backdrop over the
/// whole view, a few still props, 240 small sprites from a handful of shapes moving every frame, 24 of them
/// appearing and vanishing in turn, a trail, and a HUD whose counter changes a few times a second. It needs no
/// game, so the renderer can be measured against it before and after a change.
/// </summary>
public static class RendererBench
{
    public const string SceneName = "Bench_RendererBusy";

    public static SceneBench[] Scenes => [Busy];

    /// <summary>
    /// The word "busy" in the title has an effect: SceneBench.IsBusy searches for it, and such
    /// scenes get the looser frame goal.
    /// </summary>
    public static readonly SceneBench Busy = new("renderer, busy: 240 moving sprites", "Showcase", [], SettleSeconds: 3, SignedIn: false,
        Setup: rt =>
        {
            rt.Scenes.AddExtra(SceneName, Build);
            rt.Scenes.Load(SceneName);
        });

    /// <summary>
    /// Shared by all props and movers. Order matters: the props take index 2, and the one-sprite
    /// switch in Build takes index 0.
    /// </summary>
    private static readonly Sprite[] Shapes =
    [
        new("bench-ball", SpriteShape.Circle) { Fill = Color.Hex("#FF6B5E"), Shine = true, OutlineWidth = 0.06f, OutlineColor = Color.Hex("#7A1E14") },
        new("bench-star", SpriteShape.Star) { Fill = Color.Hex("#FFC94A"), Shine = true },
        new("bench-gem", SpriteShape.RoundedRectangle) { Fill = Color.Hex("#18B4A8"), CornerRadius = 0.3f, Bevel = 0.1f },
        new("bench-ring", SpriteShape.Ring) { Fill = Color.Hex("#8E6CFF") },
    ];

    public static void Build()
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>().Background = Color.Hex("#0E1626");
        var backdrop = new SceneObject("Backdrop");
        var bg = backdrop.AddComponent<SpriteRenderer>();
        bg.Sprite = new Sprite("bench-sky", SpriteShape.Rectangle) { Fill = Color.Hex("#1D2C4C"), GradientBottom = Color.Hex("#0A0F1C") };
        bg.Size = new Vector2(7.2f, 12.8f);
        bg.SortingOrder = -100;
        // Leaves out one part to show its cost: "nobackdrop" hides the backdrop, "nomovers"
        // creates no moving sprites. Unset or any other value keeps the full scene.
        var probe = Environment.GetEnvironmentVariable("VANTIRO_BENCH_PROBE") ?? "";
        if (probe == "nobackdrop") backdrop.SetActive(false);
        for (var i = 0; i < 6; i++)
        {
            var prop = new SceneObject("Prop" + i);
            // Spreads the six props evenly from x = -2.7 to 2.7, with gaps of 0.18 between their
            // 0.9 wide sprites.
            prop.Transform.Position = new Vector3(-2.7f + i * 1.08f, -5.6f, 0);
            var r = prop.AddComponent<SpriteRenderer>();
            r.Sprite = Shapes[2];
            r.Size = new Vector2(0.9f, 0.9f);
            r.SortingOrder = -50;
        }
        var movers = new SceneObject("Movers").AddComponent<Movers>();
        for (var i = 0; i < (probe == "nomovers" ? 0 : 240); i++)
        {
            var o = new SceneObject("Mover" + i, movers.Object);
            var r = o.AddComponent<SpriteRenderer>();
            // Cycles through the four shapes, 60 movers each; with the variable set to 1, all
            // movers share the first shape.
            r.Sprite = Shapes[Environment.GetEnvironmentVariable("VANTIRO_BENCH_ONE_SPRITE") == "1" ? 0 : i % Shapes.Length];
            r.Size = new Vector2(0.36f, 0.36f);
            movers.Items.Add(o);
        }
        var trailObject = new SceneObject("Trail");
        movers.Trail = trailObject.AddComponent<Trail>();
        movers.Trail.Lifetime = 0.4f;
        movers.Trail.StartWidth = 0.25f;
        var hud = Canvas.Create("Hud", 10).Object;
        movers.Counter = UIFactory.Label(hud, "Score", "0", 56, new Vector2(400, 80), new Vector2(0, -70), new Vector2(0.5f, 1f));
    }

    private sealed class Movers : Component
    {
        public readonly List<SceneObject> Items = new();
        public Trail? Trail;
        public Text? Counter;
        /// <summary>
        /// The fixed seed repeats the same start positions and speeds in every run, which keeps
        /// runs comparable.
        /// </summary>
        private readonly Rng _rng = new(11);
        private Vector2[] _velocity = [];
        private int _frame;
        /// <summary>
        /// Made once, "0" to "9990" in tens, so a counter change builds no new string during the
        /// measure.
        /// </summary>
        private static readonly string[] Numbers = Enumerable.Range(0, 1000).Select(i => (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        protected override void OnStart()
        {
            _velocity = new Vector2[Items.Count];
            for (var i = 0; i < Items.Count; i++)
            {
                Items[i].Transform.Position = new Vector3(_rng.Range(-3.4f, 3.4f), _rng.Range(-6f, 6f), 0);
                _velocity[i] = new Vector2(_rng.Range(-2f, 2f), _rng.Range(-3f, 3f));
            }
        }

        /// <summary>
        /// Positions follow the elapsed time, but spin, blinking, trail and counter follow the
        /// frame count. Each blinking sprite is hidden 4 frames out of 12: number 0 in frames 12 to
        /// 15, number 10 in frames 8 to 11. Hidden sprites keep moving.
        /// </summary>
        protected override void OnUpdate()
        {
            _frame++;
            var dt = Time.DeltaTime;
            for (var i = 0; i < Items.Count; i++)
            {
                var t = Items[i].Transform;
                var p = t.Position + new Vector3(_velocity[i] * dt, 0);
                if (p.X < -3.4f || p.X > 3.4f) _velocity[i].X = -_velocity[i].X;
                if (p.Y < -6.2f || p.Y > 6.2f) _velocity[i].Y = -_velocity[i].Y;
                t.Position = p;
                t.LocalEulerAngles = new Vector3(0, 0, _frame * 2f + i * 7f);
                // A tenth of them blink out for a few frames in turn: objects appear and vanish every frame.
                if (i % 10 == 0) Items[i].SetActive((_frame / 4 + i / 10) % 3 != 0);
            }
            if (Trail != null)
            {
                var a = _frame * 0.05f;
                Trail.Transform.Position = new Vector3(2.4f * MathF.Sin(a), 4f * MathF.Sin(a * 0.7f), 0);
            }
            // Frame 30 shows Numbers[2], "20"; frame 15000 wraps round to "0".
            if (Counter != null && _frame % 15 == 0) Counter.Value = Numbers[_frame / 15 % Numbers.Length];
        }
    }
}
