using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Hosting;
using Vantiro.Engine.Storage;

namespace Vantiro.Playtest.BallBlaster;

/// <summary>
/// The ball_blaster players. Each round is played in the real game scene on a headless host: the player presses to
/// start, keeps the finger down (the cannon fires all the time) and drags it sideways, steering clear of where
/// stones will come down and, within that, under the stone it aims at. What it sees: stones' drawn centres and
/// sizes, the cannon's position, the game-over card and its score. It sees them late by its reaction time (plus
/// a timing error) and points with an aim error; a new round starts with the two taps the game asks for.
/// Figures: the round's length in game seconds (median, 5th and 90th percentile) and the share of rounds that
/// scored.
/// </summary>
public sealed class BallBlasterPlaytest : IGamePlaytest
{
    public string Game => "ball_blaster";
    public int DefaultRounds => 40;

    /// <summary>A round still going after this long is stopped and counted at this length (it would end later).</summary>
    public const float RoundCapSeconds = 1200f;

    public IReadOnlyList<KeyValuePair<string, string>> Run(PlayerProfile player, int seed, int rounds)
    {
        var lengths = new List<double>();
        var scores = new List<int>();
        using var host = new HeadlessHost(seed: seed, preferences: new MemoryPreferenceStore());
        host.Runtime.Audio.KeepHistory = false;
        host.Scenes.Add("GameMenu", () => new SceneObject("Menu"));
        BallBlasterScenes.Register(host.Scenes);
        // The hub's services are not here: redeems and ads go nowhere.
        SimulatedHub.Silent();
        host.LoadScene(BallBlasterScenes.GameSceneName);
        host.Step(30);
        var eyes = new Eyes(player, new Rng(seed * 7919 + 17));
        for (var r = 0; r < rounds; r++)
        {
            var (seconds, score) = PlayRound(host, eyes);
            lengths.Add(seconds);
            scores.Add(score);
            Restart(host);
        }
        return
        [
            new("median_s", Stats.F(Stats.Median(lengths), 1)),
            new("p05_s", Stats.F(Stats.Percentile(lengths, 5), 1)),
            new("p90_s", Stats.F(Stats.Percentile(lengths, 90), 1)),
            new("scored", Stats.F(Stats.Share(scores, s => s > 0))),
        ];
    }

    private static (double Seconds, int Score) PlayRound(HeadlessHost host, Eyes eyes)
    {
        eyes.NewRound();
        var start = ToCanvas(new Vector2(0f, 0f));
        host.PointerDown(start.X, start.Y);
        var frames = 0;
        var cap = (int)(RoundCapSeconds / host.FrameTime);
        while (!GameOverShown())
        {
            if (frames >= cap) { eyes.Capped++; break; }
            var x = eyes.Look(host.FrameTime);
            var at = ToCanvas(new Vector2(x, 0f));
            host.PointerMove(at.X, at.Y);   // one frame
            frames++;
        }
        var seconds = frames * host.FrameTime;
        // Stopped at the cap, the player gives up: it stands where the lowest stone comes down until the round
        // ends, so the next one starts afresh.
        for (var f = 0; f < 60 * 120 && !GameOverShown(); f++)
        {
            var lowest = SceneObject.FindAll<Stone>().Where(s => s.Object.ActiveInHierarchy).OrderBy(s => s.Transform.Position.Y).FirstOrDefault();
            var at = ToCanvas(new Vector2(lowest != null ? Math.Clamp(lowest.Transform.Position.X, -3f, 3f) : 0f, 0f));
            host.PointerMove(at.X, at.Y);
        }
        return (seconds, GameOverShown() ? ShownScore() : 0);
    }

    /// <summary>Lets go, then taps: the release arms the restart, the tap's release reloads the round.</summary>
    private static void Restart(HeadlessHost host)
    {
        host.Step(30);
        host.PointerUp();
        host.Step(20);
        var p = ToCanvas(Vector2.Zero);
        host.Click(p.X, p.Y);
        host.Step(30);
    }

    private static bool GameOverShown() => SceneObject.Find("GameOverScreen") != null;

    /// <summary>The score on the game-over card (plain digits below 1,000; "1.2K" style above).</summary>
    private static int ShownScore()
    {
        var card = SceneObject.Find("GameOverScreen");
        var text = card?.Descendants().FirstOrDefault(d => d.Name == "Score")?.GetComponent<Vantiro.Engine.UI.Text>()?.Value ?? "0";
        return ParseKmb(text);
    }

    internal static int ParseKmb(string s)
    {
        var mult = 1.0;
        if (s.EndsWith('K')) { mult = 1e3; s = s[..^1]; }
        else if (s.EndsWith('M')) { mult = 1e6; s = s[..^1]; }
        else if (s.EndsWith('B')) { mult = 1e9; s = s[..^1]; }
        return double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? (int)Math.Round(v * mult) : 0;
    }

    /// <summary>World point to canvas pixel (the camera at the origin, 100 px a unit).</summary>
    private static Vector2 ToCanvas(Vector2 world) => new(360f + 100f * world.X, 640f - 100f * world.Y);

    /// <summary>What the player has seen and what it makes of it.</summary>
    private sealed class Eyes(PlayerProfile profile, Rng rng)
    {
        private readonly BlasterPilot _pilot = new();
        // Sightings, one per frame, newest last: time and the stones seen.
        private readonly List<(double T, List<(Stone Id, Vector2 P, float R)> Stones)> _seen = new();
        private readonly List<BlasterPilot.Seen> _view = new();
        // What each stone's bounce is worth (its height's energy per unit mass), judged while it is clear of the ground.
        private readonly Dictionary<Stone, float> _energy = new();
        private double _now;
        private double _nextDecision, _nextAim;
        private float _aimError, _timingError;
        private Stone? _aim;
        private float _target;
        public int Capped;

        public void NewRound()
        {
            _seen.Clear();
            _energy.Clear();
            _now = 0;
            _nextDecision = 0;
            _nextAim = 0;
            _aim = null;
            _target = 0f;
        }

        /// <summary>Takes in this frame's picture and answers where the finger goes.</summary>
        public float Look(float dt)
        {
            _now += dt;
            var now = new List<(Stone, Vector2, float)>();
            foreach (var s in SceneObject.FindAll<Stone>())
            {
                var body = s.Object.FindChild("Body")?.GetComponent<Vantiro.Engine.Drawing.SpriteRenderer>();
                var r = body != null ? body.Size.X * 0.5f : 0.5f;
                now.Add((s, new Vector2(s.Transform.Position.X, s.Transform.Position.Y), r));
            }
            _seen.Add((_now, now));
            if (_seen.Count > 120) _seen.RemoveAt(0);

            if (_now >= _nextDecision)
            {
                // The timing is misjudged afresh at each re-plan; the aim's error holds for a while (a person
                // points a little off the same way), redrawn each second and for each new stone aimed at.
                _nextDecision = _now + profile.ReactionSeconds;
                _timingError = (float)Stats.Gaussian(rng, profile.TimingErrorSeconds);
            }
            if (_now >= _nextAim)
            {
                _nextAim = _now + 1.0;
                _aimError = (float)Stats.Gaussian(rng, profile.AimErrorUnits);
            }
            // What is acted on now was seen a reaction time ago (misjudged by the timing error).
            var lag = Math.Max(0.0, profile.ReactionSeconds + _timingError);
            var i = Index(_now - lag);
            if (i < 1) return _target;
            var (t1, frame) = _seen[i];
            _view.Clear();
            var ids = new List<Stone>();
            foreach (var (id, p, r) in frame)
            {
                // Motion is judged from the last sighting where the stone was elsewhere (physics moves in steps of
                // its own, so a frame may show none), corrected for gravity over that span. Near the ground a
                // bounce may fall inside that span: there the height it bounces back to (stones keep it) gives
                // the vertical speed, and the latest move its direction.
                var v = Vector2.Zero;
                var rising = true;
                for (var k = i - 1; k >= 0 && t1 - _seen[k].T < 0.1; k--)
                {
                    var found = false;
                    foreach (var (id0, p0, _) in _seen[k].Stones)
                    {
                        if (!ReferenceEquals(id0, id)) continue;
                        found = true;
                        if (p0 == p) break;
                        var span = (float)(t1 - _seen[k].T);
                        v = (p - p0) / span;
                        v.Y -= BlasterPilot.Gravity * span * 0.5f;
                        rising = p.Y > p0.Y;
                        k = -1;
                        break;
                    }
                    if (!found) break;
                }
                var height = p.Y - r - BlasterPilot.GroundTop;
                if (height > 1f) _energy[id] = BlasterPilot.Gravity * p.Y + 0.5f * v.Y * v.Y;
                else if (_energy.TryGetValue(id, out var e))
                    v.Y = (rising ? 1f : -1f) * MathF.Sqrt(MathF.Max(0f, 2f * (e - BlasterPilot.Gravity * p.Y)));
                // Judged forward over the lag: where the stone will be by the time the hand moves.
                var pp = p;
                BlasterPilot.Advance(ref pp, ref v, r, (float)lag);
                _view.Add(new BlasterPilot.Seen(pp, v, r, true));
                ids.Add(id);
            }
            var cannon = SceneObject.FindFirst<Player>();
            var cannonX = cannon != null ? cannon.Transform.Position.X : 0f;
            // Keeps aiming at the same stone while it is in view; else the one nearest above the cannon.
            var aim = _aim != null ? ids.IndexOf(_aim) : -1;
            if (aim < 0)
            {
                var bestD = float.MaxValue;
                for (var k = 0; k < _view.Count; k++)
                {
                    var d = MathF.Abs(BlasterPilot.AimPoint(_view[k]) - cannonX);
                    if (d < bestD) { bestD = d; aim = k; }
                }
                _aim = aim >= 0 ? ids[aim] : null;
                _nextAim = _now;   // a new stone: a new error
            }
            _target = _pilot.Choose(_view, cannonX, aim, _aimError);
            return _target;
        }

        private int Index(double t)
        {
            for (var i = _seen.Count - 1; i >= 0; i--)
                if (_seen[i].T <= t) return i;
            return -1;
        }
    }
}
