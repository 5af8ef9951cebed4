namespace BlockPuzzle;

/// <summary>
/// Every call the game makes into the hub, in one place: redeem, banner, interstitial and rewarded ads, and the
/// flag that sends the menu to its games list.
/// </summary>
public static class HubLink
{
    public static void RedeemRequest(int score, Action<string, string> onSuccess, Action<string, string> onFail) =>
        Redeem(score, onSuccess, onFail);

    internal static Action<int, Action<string, string>, Action<string, string>> Redeem = (_, _, fail) => fail("Something went wrong", "404");
    internal static Action ShowBanner = () => { };
    internal static Action DestroyBanner = () => { };
    internal static Action ShowInterstitial = () => { };
    internal static Action<Action> ShowRewarded = _ => { };
    internal static Action SetFromGame = () => { };
}
