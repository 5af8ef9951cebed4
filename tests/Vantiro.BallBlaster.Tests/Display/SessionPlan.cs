using System.Globalization;
using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Physics;
using Vantiro.BallBlaster.Tests.Scene;

namespace Vantiro.BallBlaster.Tests.Display;

/// <summary>
/// Plays a seeded round headless with a simple pilot (stay under a stone, get out of the way of a falling one) and
/// writes the same pointer moves as a script for the real window, where the same seed brings the same stones. The
/// script shoots the waiting and upgrade screens, a volley on a stone, a split, the pause screen, then lets a stone
/// land on the cannon and shoots the game-over screen with the server's answer.
/// </summary>
internal static class SessionPlan
{
    private const float PointerY = 1000f; // the playfield, clear of every button
    private const float Frame = 1f / 60f;

    public sealed record Plan(List<string> Script, List<string> Spawns, bool Split);

    public static Plan Make(int seed, Func<string, string> shot)
    {
        using var g = new BlasterHost(seed: seed);
        var script = new List<string>
        {
            "frames 30", "wait 1.5", "shot " + shot("1-waiting"), "shot " + FrameOf(shot("1-waiting")),
            "tap UpgradesButton", "wait 0.6", "tap UpgradeButton # the speed tab is open: upgrade once", "wait 0.3",
            "shot " + shot("2-upgrades"), "shot " + FrameOf(shot("2-upgrades")), "tap CloseButton", "wait 0.5",
        };
        var spawns = new List<string>();
        g.Host.Platform.EchoToConsole = false;

        var brokenMedium = false;
        g.Generator.OnStoneSpawnedEvent += s =>
        {
            spawns.Add(s.Object.Name);
            if (s.Object.Name == "MediumStone") s.OnBrokenEvent += () => brokenMedium = true;
        };
        var x = 0f;
        g.Host.PointerDown(ScreenX(x), PointerY);
        script.Add($"down {ScreenX(x).ToString("0", CultureInfo.InvariantCulture)} {PointerY}");
        var lastAction = 0f;  // frame time of the script's last action (the press)
        var clock = Frame;    // frame time of the next frame
        var shotHit = false;
        float? splitAt = null;
        var pausedDone = false;
        var dying = false;
        float? endAt = null;

        // A shot takes a frame of its own in the window: so it does here.
        void Shoot(string name)
        {
            Act("shot " + shot(name));
            g.Host.Step();
            clock += Frame;
        }

        void Act(string line)
        {
            // The app runs in lockstep (1/60 s a frame): "frames N" between two actions puts them N + 1 frames apart.
            var frames = (int)MathF.Round((clock - lastAction) / Frame);
            if (frames >= 2) script.Add("frames " + (frames - 1).ToString(CultureInfo.InvariantCulture));
            script.Add(line);
            lastAction = clock;
        }

        for (var frame = 0; frame < 60 * 90 && endAt == null; frame++)
        {
            var target = Decide(g, dying);
            if (target is { } t && MathF.Abs(t - x) > 0.2f)
            {
                x = t;
                g.Host.PointerMove(ScreenX(x), PointerY);
                Act($"move {ScreenX(x).ToString("0", CultureInfo.InvariantCulture)} {PointerY}");
            }
            else g.Host.Step();
            clock += Frame;

            if (!shotHit && g.Stones.Any(s => s.Object.ActiveInHierarchy && g.Flying.Any(b => Vector2.Distance(b.Transform.Position.XY(), s.Transform.Position.XY()) < 0.9f)) && g.Score.CurrentScore >= 4)
            {
                shotHit = true;
                Shoot("3-volley");
            }
            if (brokenMedium && splitAt == null)
            {
                splitAt = clock;
            }
            if (splitAt is { } at && clock - at >= 0.25f && !script.Any(l => l.Contains("4-split")))
                Shoot("4-split");
            if (splitAt is { } at2 && clock - at2 >= 1.2f && !pausedDone)
            {
                // Pause in the middle of the round; game time stands still meanwhile.
                pausedDone = true;
                g.Host.Back();
                Act("key Escape");
                script.Add("frames 36");
                script.Add("shot " + shot("5-paused"));
                script.Add($"up {ScreenX(x).ToString("0", CultureInfo.InvariantCulture)} {PointerY}");
                script.Add("tap ResumeButton");
                script.Add($"down {ScreenX(x).ToString("0", CultureInfo.InvariantCulture)} {PointerY}");
                g.Host.PointerUp(ScreenX(x), PointerY);
                g.ClickButton("ResumeButton");
                g.Host.PointerDown(ScreenX(x), PointerY);
                lastAction = clock;
                clock += Frame;
                dying = true;
            }
            if (g.Game.IsGameFinished) endAt = clock;
        }
        script.Add("frames 130");
        script.Add("shot " + shot("6-game-over"));
        script.Add("shot " + FrameOf(shot("6-game-over")));
        script.Add("up 360 1000");
        script.Add("wait 0.5");
        script.Add("quit");
        return new Plan(script, spawns, splitAt != null);
    }

    /// <summary>
    /// Replays a planned script headless with <paramref name="extraFrames"/> more frames before the press (another
    /// physics step phase, as in the real window): whether a medium stone broke, and the score when the round ended.
    /// </summary>
    public static (bool Split, float Score) Replay(int seed, IReadOnlyList<string> script, int extraFrames)
    {
        using var g = new BlasterHost(seed: seed);
        g.Host.Step(extraFrames);
        var split = false;
        g.Generator.OnStoneSpawnedEvent += s => { if (s.Object.Name == "MediumStone") s.OnBrokenEvent += () => split = true; };
        var started = false;
        var score = 0f;
        g.Game.GameFinishedEvent += () => score = g.Score.CurrentScore;
        foreach (var line in script)
        {
            var parts = line.Split(' ');
            if (!started && parts[0] != "down") continue;
            started = true;
            float F(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
            switch (parts[0])
            {
                case "down": g.Host.PointerDown(F(1), F(2)); break;
                case "move": g.Host.PointerMove(F(1), F(2)); break;
                case "up": g.Host.PointerUp(F(1), F(2)); break;
                case "tap": g.ClickButton(parts[1]); break;
                case "frames": g.Host.Step(int.Parse(parts[1], CultureInfo.InvariantCulture)); break;
                case "key": g.Host.Back(); break;
                case "shot": g.Host.Step(); break;
            }
            if (g.Game.IsGameFinished) break;
        }
        return (split, score);
    }

    /// <summary>Where the script writes the draw list of the frame shot as <paramref name="png"/>.</summary>
    public static string FrameOf(string png) => Path.ChangeExtension(png, ".json");

    private static float ScreenX(float worldX) => 360f + worldX * 100f;

    /// <summary>Where to aim: under the stone to hit, away from a falling one; under a falling one when it is time to lose.</summary>
    private static float? Decide(BlasterHost g, bool dying)
    {
        var cx = g.Player.Transform.Position.X;
        var free = g.Stones.Where(s => s.Object.ActiveInHierarchy && s.GetComponent<Rigidbody2D>()!.BodyType == RigidbodyType2D.Dynamic).ToList();
        if (free.Count == 0) return null;
        if (dying)
        {
            var lowest = free.OrderBy(s => s.Transform.Position.Y).First();
            return lowest.Transform.Position.X;
        }
        foreach (var s in free)
        {
            var p = s.Transform.Position;
            var v = s.GetComponent<Rigidbody2D>()!.Velocity;
            if (v.Y < 0f && p.Y < 0.5f && MathF.Abs(p.X - cx) < 1.8f)
            {
                var away = p.X > cx ? -1f : 1f;
                var t = Math.Clamp(p.X + away * 2.4f, -3f, 3f);
                if (MathF.Abs(t - p.X) < 1.8f) t = Math.Clamp(p.X - away * 2.4f, -3f, 3f);
                return t;
            }
        }
        var aim = free.OrderBy(s => s.HP).First();
        var ap = aim.Transform.Position;
        var av = aim.GetComponent<Rigidbody2D>()!.Velocity;
        // Falling stones elsewhere: stay out of their way.
        var lead = (ap.Y + 4.2f) / 18f;
        var x = Math.Clamp(ap.X + av.X * lead, -3f, 3f);
        return free.Any(s => s != aim && s.GetComponent<Rigidbody2D>()!.Velocity.Y < 0 && s.Transform.Position.Y < 0.5f && MathF.Abs(s.Transform.Position.X - x) < 1.8f) ? null : x;
    }
}
