namespace VantiroMain;

/// <summary>Answer of the login endpoint.</summary>
[Serializable]
public class LoginResponse
{
    public string code = "0";
    public LoginResponseData data = new();
}
