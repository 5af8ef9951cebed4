// Shared test support; referenced by the test projects, holds no tests of its own:
//   HubApp, StandInFixture   the real hub in a headless host against the stand-in server (or a fake handler)
//   DisplayFact/Theory       display tests, reported skipped where there is no display
//   AppRunner, PngImage      the real app as a child process, and its screenshots
//   DrawnFrame, Readability  what a frame shows, from the draw list (headless, or the app's "shot FILE.json")
