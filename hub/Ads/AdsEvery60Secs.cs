using Vantiro.Engine;

namespace VantiroMain;

/// <summary>Play-time counter that spaces interstitials at least 60 seconds of game time apart.</summary>
public class AdsEvery60Secs : Component
{
    public static AdsEvery60Secs? Instance { get; private set; }

    static AdsEvery60Secs() => Runtime.RegisterStaticReset(() => Instance = null);

    public float adsTimer;

    protected override void OnCreate()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(Object); // the running counter goes on
            return;
        }
        Instance = this;
        Object.KeepAcrossSceneLoads();
    }

    protected override void OnUpdate() => adsTimer += Time.DeltaTime;

    public void DestroyME() => Destroy(Object);
}
