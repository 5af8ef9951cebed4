/*
 * Shows a redeem result by passing points and message to RedeemText, which builds the line;
 * without a text field nothing happens.
 */
using Vantiro.Engine;
using Vantiro.Engine.UI;

namespace BlockPuzzle;

/// <summary>The redeem result window.</summary>
public sealed class RedeemPoints : Component
{
    public Text? redeemPoints;

    public void SetRedeemPoints(int points, string message)
    {
        if (redeemPoints != null) redeemPoints.Value = RedeemText.SetRedeemPoints(points, message);
    }
}
