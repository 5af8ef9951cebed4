/*
 * Checks how stones get their hit points, take damage, break into pieces and make room for new
 * ones. Each test builds a BlasterHost, starts a round, which puts one stone in the scene, and
 * then breaks stones with Hit or with real bullets. A break lowers the generator's count and may
 * spawn a successor within the same call, so several tests read the generator straight after a
 * hit. Fields set on the player or the generator before Start shape the round that follows.
 */
using System.Numerics;
using BallBlaster;
using Vantiro.Engine;
using Vantiro.Engine.Platform;
using Vantiro.Engine.Scenes;

namespace Vantiro.BallBlaster.Tests.Scene;

/// <summary>Hit points, damage, breaking and the generator's counts.</summary>
public class StoneTests
{
    [Fact]
    public void Base_hit_points_grow_11_14_18_24_32_41_with_power_2_and_interval_0_5()
    {
        using var g = new BlasterHost();
        g.Player._useInspectorValues = false;   // the scene configures its own; the rule is checked on the start's
        g.Start();
        var gen = g.Generator;
        Assert.Equal(11, gen._startGeneratedStoneHP);
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // Damage far above any hit points breaks the stone in one call. The spawn that follows
            // raises the base, so each pass reads the next value and finds a new stone to break.
            g.Stones.First(s => s.Object.ActiveInHierarchy && !s.IsBroken).Hit(100_000);
            seen.Add(gen._startGeneratedStoneHP);
        }
        Assert.Equal([14, 18, 24, 32, 41], seen);
    }

    [Fact]
    public void The_first_stone_gets_14_or_15_and_its_pieces_half_down_the_tree()
    {
        // The first stone's hit points depend on the seed, so several seeds are tried against both
        // allowed values.
        for (var seed = 1; seed <= 12; seed++)
        {
            using var g = new BlasterHost(seed: seed);
            g.Start();
            var first = Assert.Single(g.Stones);
            Assert.InRange(first.HP, 14, 15);
        }
        using var h = new BlasterHost();
        h.Start();
        var big = h.Generator.Spawn(h.Generator._bigStoneTemplate)!;
        big.UpdateHP(15);
        // Hit points are handed down when spawned: spawn again with a known base.
        h.Generator._startGeneratedStoneHP = 11;
        var tree = h.Generator.Spawn(h.Generator._bigStoneTemplate)!;
        var top = tree.HP;
        // Each level gets half of the one above: a top of 12 would give 6 to the medium pieces and
        // 3 to the small ones.
        Assert.All(tree.ChildStones, c => Assert.Equal(top / 2, c.HP));
        Assert.All(tree.ChildStones.SelectMany(c => c.ChildStones), c => Assert.Equal(top / 2 / 2, c.HP));
    }

    [Fact]
    public void A_bullet_of_power_2_on_1_hit_point_reports_1_and_breaks_the_stone()
    {
        using var g = new BlasterHost();
        g.Start();
        var stone = Assert.Single(g.Stones);
        stone.UpdateHP(1);
        var damages = new List<float>();
        stone.OnBulletHitEvent += damages.Add;
        stone.Hit(2);
        // Damage is capped at what the stone had left: power 2 on 1 hit point reports 1, and the
        // score below rises by that 1.
        Assert.Equal([1f], damages);
        Assert.True(stone.IsBroken);
        Assert.Equal(1f, g.Score.CurrentScore);
    }

    [Fact]
    public void Breaking_shows_and_frees_the_pieces_throws_the_coins_vibrates_and_raises_the_event_once()
    {
        using var g = new BlasterHost();
        g.Start();
        var big = g.Generator.Spawn(g.Generator._bigStoneTemplate)!;
        g.Host.Step(2);
        big.EnableMovement();
        big.Transform.Position = new Vector3(0f, 2f, 0f);
        var pieces = big.ChildStones;
        Assert.All(pieces, p => Assert.False(p.Object.ActiveInHierarchy));
        var broken = 0;
        big.OnBrokenEvent += () => broken++;
        // Drops earlier vibrations, so the list checked below holds only those of the break.
        g.Hub.Vibrations.Clear();

        // Three bullets inside the stone in the same physics step: one break, one event, one spawn.
        big.UpdateHP(2);
        // Eight at this point: the start's single stone and the big tree's seven.
        var countBefore = g.Generator._stoneCountInScene;
        // Together the bullets carry 6 damage against 2 hit points, so one is enough and the other
        // two must not break the stone again.
        foreach (var b in g.Player.AllBullets.Take(3))
        {
            b.ShootPower = 2;
            b.Transform.Position = new Vector3(0f, 2f, 0f);
            b.EnableMovement();
        }
        g.Host.Step(2);

        Assert.Equal(1, broken);
        Assert.False(big.IsAlive());
        // Pieces are detached from their parent, so they stay in play after the broken stone is
        // gone.
        Assert.All(pieces, p =>
        {
            Assert.True(p.Object.ActiveInHierarchy);
            Assert.Null(p.Transform.Parent);
        });
        Assert.Equal(2, g.Coins.Count(c => c.Object.ActiveInHierarchy && c.Transform.Parent == null));
        Assert.Equal([VibrationStrength.Light], g.Hub.Vibrations);
        Assert.Equal(countBefore - 1, g.Generator._stoneCountInScene); // 7 left, more than 4: no spawn
        // The score gains the 2 hit points removed, not the 6 the three bullets carried.
        Assert.Equal(2f, g.Score.CurrentScore);

        // The pieces fly apart, one to each side.
        g.Host.Step(10);
        Assert.True(pieces[0].Transform.Position.X < pieces[1].Transform.Position.X);
    }

    [Fact]
    public void A_whole_tree_counts_towards_the_limit_so_nothing_spawns_until_only_4_are_left()
    {
        using var g = new BlasterHost();
        var gen = g.Generator;
        gen._maxStoneCountInScene = 4;          // the default (the scene allows 6)
        g.Start();
        var spawns = 0;
        gen.OnStoneSpawnedEvent += _ => spawns++;
        var first = Assert.Single(g.Stones);
        var tree = gen.Spawn(gen._bigStoneTemplate)!;
        // A big tree counts as 7: itself, two medium pieces and their four small ones, though the
        // pieces are still hidden.
        Assert.Equal(1 + 7, gen._stoneCountInScene);
        // Forgets the manual spawn above, so only spawns caused by breaking are counted.
        spawns = 0;

        var counts = new List<(int Count, int Spawns)>();
        // Both numbers are taken right after the hit, so a spawn made during the break is already
        // in them.
        void Break(Stone s) { s.Hit(100_000); counts.Add((gen._stoneCountInScene, spawns)); }
        Break(first);                 // 7 left
        Break(tree);                  // 6: the two medium pieces are out
        Break(tree.ChildStones[0]);   // 5
        Break(tree.ChildStones[1]);   // 4: room again, one spawn (a small tree of 1)
        Assert.Equal([(7, 0), (6, 0), (5, 0), (4 + 1, 1)], counts);
    }

    [Fact]
    public void With_3_small_and_2_medium_the_spawns_are_4_small_then_3_medium_then_big_only()
    {
        using var g = new BlasterHost();
        var gen = g.Generator;
        gen._smallStoneCount = 3;
        gen._mediumStoneCount = 2;
        // High enough that the limit never holds back a spawn, leaving only the order of sizes to
        // test.
        gen._maxStoneCountInScene = 1000;
        var spawned = new List<Stone>();
        // Subscribed before Start, so the round's first stone is in the list and the loop has one
        // to break.
        gen.OnStoneSpawnedEvent += spawned.Add;
        g.Start();
        // Breaking the newest stone brings the next: 1 from the start and 9 from the loop make 10.
        // Each size gets one more than its set count, 4 for 3 and 3 for 2.
        for (var i = 0; i < 9; i++) spawned[^1].Hit(100_000);
        Assert.Equal(["SmallStone", "SmallStone", "SmallStone", "SmallStone", "MediumStone", "MediumStone", "MediumStone", "BigStone", "BigStone", "BigStone"],
            spawned.Select(s => s.Object.Name));
    }
}
