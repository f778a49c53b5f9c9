/*
 * Turns its object about the y axis by one degree per pixel of sideways drag, measured from the
 * pointer position kept at the previous step.
 */
using System.Numerics;
using TopBins.Platform;

namespace TopBins.Game;

/// <summary>Drag sideways across the middle band of the screen to turn a player model.</summary>
public class JugadorMotionScript : Component
{
    private Vector3 _lastPosition;

    protected override void FixedUpdate()
    {
        int h = Screen.Height;
        Vector3 pointer = Input.MousePosition;
        // Leaves out the bottom sixth and the top third: with h = 1200, y must lie between 200 and
        // 800.
        bool inBand = pointer.Y > h / 6 && pointer.Y < h - h / 3;
        if ((Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) && inBand)
        {
            _lastPosition = pointer;
        }
        else if ((Input.GetMouseButton(0) || Input.GetMouseButton(1)) && inBand)
        {
            Transform.Rotate(new Vector3(0f, _lastPosition.X - pointer.X, 0f));
            _lastPosition = pointer;
        }
    }
}
