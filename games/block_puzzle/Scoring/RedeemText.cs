using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>Texts of the redeem result window.</summary>
public static class RedeemText
{
    public const string SuccessCode = "S001";
    public const string SignedOutCode = "E002";
    public const string NotEnoughPoints = "Not enough redeem Points";

    public static string SetRedeemPoints(int points, string? message) =>
        "Redeem " + NumberText.Plain(points) + " Points :  " + ServerText.Printable(message);

    /// <summary>The message shown after a game over: a success carries the "Success : " prefix.</summary>
    public static string GameOverMessage(string? message, string? code) =>
        code == SuccessCode ? "Success : " + message : message ?? "";
}
