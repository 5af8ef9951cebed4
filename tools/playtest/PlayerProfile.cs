namespace Vantiro.Playtest;

/// <summary>
/// How a simulated person plays: how late they react and how far their aim and timing stray (each error is drawn
/// from a normal distribution with this standard deviation, from the round's seeded generator).
/// </summary>
public sealed record PlayerProfile(
    string Name,
    double ReactionSeconds,
    double AimErrorDegrees,
    double AimErrorUnits,
    double SwipeErrorPixels,
    double TimingErrorSeconds)
{
    public static readonly PlayerProfile Novice = new("novice", 0.300, 3.0, 0.6, 30, 0.100);
    public static readonly PlayerProfile Skilled = new("skilled", 0.150, 1.0, 0.2, 10, 0.030);
    public static readonly PlayerProfile[] All = [Novice, Skilled];
}
