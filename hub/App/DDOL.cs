using Vantiro.Engine;

namespace VantiroMain;

/// <summary>Keeps its object alive across scene loads once its scene has started.</summary>
public class DDOL : Component
{
    protected override void OnStart() => Object.KeepAcrossSceneLoads();
}
