namespace VantiroMain;

/// <summary>Answer of every redeem endpoint.</summary>
[Serializable]
public class RedeemResponse
{
    public string code = "";
    public string msg = "";
}
