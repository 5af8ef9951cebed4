/*
 * Clears away what falls out of the play area. A ball is deactivated, put back at the reset
 * position for reuse and added to GameVariables.BallsMissed, while a bomb is only deactivated. In
 * a running regular game the first misses also place the markers of ballMissedX, taken in array
 * order through usedRedXs.
 */
using System.Numerics;
using Vantiro.Engine;
using Vantiro.Engine.Physics;

namespace DoridAvire;

/// <summary>The volume below the play area: a ball that falls in is a miss (and shows a marker in a running regular game); a bomb costs nothing.</summary>
public sealed class DojoBoundaryController : Component, ITriggerEnter2D
{
    public SceneObject[] ballMissedX = [];
    public float redXHeight = -22.5f;
    public Vector3 resetPosition = Vector3.Zero;
    /// <summary>
    /// Index of the next marker to show. It advances even when that marker is no longer alive, so
    /// each miss keeps its own slot.
    /// </summary>
    public int usedRedXs;

    protected override void OnStart()
    {
        if (ballMissedX.Length < 3) Log.For("Slicing").Warning("fewer than three miss markers: the missing ones are not shown");
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.AttachedRigidbody?.Object ?? other.Object;
        // Skips objects already cut or caught, so a ball with several colliders is not counted as
        // a second miss.
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == Tags.ballTag)
        {
            var controller = GameController.GameControllerInstance;
            // BallsMissed is raised at the end of this branch, so here it still holds the earlier
            // misses: 0, 1 and 2 for the first three, and a fourth gets no marker.
            if (controller.IsAlive() && controller.gameModes == GameModes.RegularGameMode && GameVariables.BallsMissed <= 2
                && controller.gameIsRunning && usedRedXs < 3 && usedRedXs < ballMissedX.Length)
            {
                var marker = ballMissedX[usedRedXs];
                if (marker.IsAlive())
                {
                    // Read before the ball is moved back below, so the marker appears under the
                    // spot where it fell.
                    var p = obj.Transform.Position;
                    marker.Transform.Position = new Vector3(p.X, redXHeight, p.Z);
                    marker.SetActive(true);
                }
                usedRedXs++;
            }
            obj.SetActive(false);
            obj.Transform.Position = resetPosition;
            obj.Transform.EulerAngles = resetPosition;
            GameVariables.BallsMissed++;
        }
        else if (obj.Tag == Tags.bombTag)
        {
            obj.SetActive(false);
        }
    }
}
