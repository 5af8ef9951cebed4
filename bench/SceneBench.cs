namespace Vantiro.Bench;

/// <summary>
/// One scene measured in the real window: the build-list scene to open, what to do first (script lines, run before
/// the measure starts) and how long that takes. A game adds its busiest scene in a file of its own
/// (<c>bench/&lt;Game&gt;Bench.cs</c>) and one line in <see cref="BenchMain.Scenes"/>.
/// </summary>
/// <param name="Title">Name printed in the table.</param>
/// <param name="Scene">Build-list scene name (as for <c>--scene</c>).</param>
/// <param name="Script">Script lines played once the scene is open (README "Automation"); empty to just watch.</param>
/// <param name="SettleSeconds">Time from the first frame until the steady measure begins (covers the script).</param>
/// <param name="SignedIn">Sign in with the demo account first, as a returning player.</param>
/// <param name="Drive">
/// Called after every drawn frame with the seconds since the app started: queues input for the next frame (a script
/// would do, but a long one sits in memory and counts in the resident figure).
/// </param>
/// <param name="Setup">Called once, after the first drawn frame, with the run (a bench of its own adds and opens a scene).</param>
public sealed record SceneBench(string Title, string Scene, string[] Script, double SettleSeconds = 3, bool SignedIn = true,
    Action<Vantiro.Engine.InputState, double>? Drive = null, Action<Vantiro.Engine.Runtime>? Setup = null)
{
    /// <summary>Busy scenes (objects moving, appearing and vanishing every frame) have a looser frame goal than quiet ones.</summary>
    public bool IsBusy => Title.Contains("busy", StringComparison.OrdinalIgnoreCase);
}
