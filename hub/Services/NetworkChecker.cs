using Vantiro.Engine;
using Vantiro.Engine.Platform;

namespace VantiroMain;

/// <summary>Asks the platform's reachability report whether there is a network at all; sends nothing.</summary>
public class NetworkChecker : Component
{
    public static NetworkChecker? Instance { get; private set; }

    static NetworkChecker() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void OnCreate() => Instance = this; // the last one created wins

    public bool CheckInternetConnectivity() => IsReachable();

    /// <summary>The same check without a checker in the scene.</summary>
    public static bool IsReachable() => PlatformServices.Current.Reachability != Reachability.NotReachable;
}
