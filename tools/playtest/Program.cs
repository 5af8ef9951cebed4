/*
 * Runs in one of two roles, chosen by the --child option. The parent pairs each matching game with
 * each matching player, starts this same executable once per pair, and picks the result line out
 * of what each child prints. A child plays its single pair in-process through RunHere and prints
 * that line. The "PLAYTEST " prefix written there must therefore stay the one Main searches for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vantiro.Playtest;

/// <summary>
/// Simulated players for every game: <c>[--seed N] [--rounds N] [--game NAME] [--player NAME]</c>. Each game and
/// player runs in a child process of its own (game state is per process), all at once; the lines come out in a
/// fixed order, one per game and player:
/// <c>PLAYTEST game=G player=P rounds=N key=value ...</c>.
/// </summary>
public static class Program
{
    /// <summary>Every game's players, in print order. A game adds its own here.</summary>
    public static readonly IGamePlaytest[] Games =
    [
        new BlockPuzzle.BlockPuzzlePlaytest(),
        new BubbleShooter.BubbleShooterPlaytest(),
        new BallBlaster.BallBlasterPlaytest(),
        new Slicing.SlicingPlaytest(),
    ];

    /// <summary>
    /// Exit codes: 0 when each run gave a result line, 1 when a child exited non-zero or printed no
    /// such line, 2 for an unknown option or name.
    /// </summary>
    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // Zero rounds means "not given": the parent hands the 0 on as it is, and RunHere in the
        // child swaps in the game's own default.
        int seed = 7, rounds = 0;
        string? game = null, player = null;
        var child = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option that comes last with no value fails its guard and lands in the default
                // case, so "--seed" alone is reported as unknown.
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--game" when i + 1 < args.Length: game = args[++i]; break;
                case "--player" when i + 1 < args.Length: player = args[++i]; break;
                case "--child": child = true; break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; usage: [--seed N] [--rounds N] [--game NAME] [--player novice|skilled]");
                    return 2;
            }
        }
        var games = Games.Where(g => game == null || g.Game == game).ToArray();
        var players = PlayerProfile.All.Where(p => player == null || p.Name == player).ToArray();
        if (games.Length == 0 || players.Length == 0)
        {
            Console.Error.WriteLine($"no such game or player; games: {string.Join(", ", Games.Select(g => g.Game))}; players: novice, skilled");
            return 2;
        }
        // Must come before the launch code below, or each child would start children of its own.
        if (child) return RunHere(games[0], players[0], seed, rounds);

        var runs = (from g in games from p in players select (g, p)).ToArray();
        // One slot per pair, written only by that pair's iteration, so print order follows the
        // pairs and not which child ends first.
        var lines = new string?[runs.Length];
        var failed = false;
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (g, p) = runs[i];
            var (code, output, error) = RunChild(g.Game, p.Name, seed, rounds);
            // Splitting on '\n' leaves a '\r' at the end where lines end in "\r\n"; TrimEnd drops
            // it.
            lines[i] = output.Split('\n').FirstOrDefault(l => l.StartsWith("PLAYTEST ", StringComparison.Ordinal))?.TrimEnd();
            if (code != 0 || lines[i] == null)
            {
                failed = true;
                lock (runs) Console.Error.WriteLine($"{g.Game}/{p.Name}: exit code {code}\n{error.Trim()}");
            }
        });
        foreach (var l in lines) if (l != null) Console.WriteLine(l);
        return failed ? 1 : 0;
    }

    private static int RunHere(IGamePlaytest game, PlayerProfile player, int seed, int rounds)
    {
        var n = rounds > 0 ? rounds : game.DefaultRounds;
        var figures = game.Run(player, seed, n);
        var line = new StringBuilder($"PLAYTEST game={game.Game} player={player.Name} rounds={n}");
        foreach (var (k, v) in figures) line.Append(' ').Append(k).Append('=').Append(v);
        Console.WriteLine(line.ToString());
        return 0;
    }

    private static (int Code, string Output, string Error) RunChild(string game, string player, int seed, int rounds)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under `dotnet run` the process is the host and the program is the entry assembly's dll.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new[] { "--child", "--game", game, "--player", player, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--rounds", rounds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them in turn could hang once the child fills the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }
}
