using Xunit.Sdk;

namespace Vantiro.Testing;

/// <summary>Whether a window can be opened here (test.sh runs the display tests under Xvfb).</summary>
public static class Display
{
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string Missing = "needs a display (DISPLAY is not set; run under xvfb-run)";
}

/// <summary>
/// A test that opens a window: reported skipped, not passed, where there is no display. Skippable, so the test can
/// also call <c>Skip.If(...)</c> for what else it needs.
/// </summary>
[XunitTestCaseDiscoverer("Xunit.Sdk.SkippableFactDiscoverer", "Xunit.SkippableFact")]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available) Skip = Display.Missing;
    }
}

/// <summary>The theory form of <see cref="DisplayFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Xunit.Sdk.SkippableTheoryDiscoverer", "Xunit.SkippableFact")]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Display.Available) Skip = Display.Missing;
    }
}
