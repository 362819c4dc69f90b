using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Shell.ARPlayer;

/// <summary>
/// The moving and turning shared by <see cref="SetMotionListener"/> and
/// <see cref="TransformFunctions"/>: each frame a step of at most the speed (per frame, not per
/// second), snapping onto the target once within the close-enough distance or angle.
/// </summary>
internal static class MotionDriver
{
    public static void Step(Node node, Vector3 targetPos, Quaternion targetRot, float closeEnough, float speed, float speedDps,
        ref bool canMove, ref bool canLook)
    {
        if (canMove)
        {
            var p = MathX.MoveTowards(node.Position, targetPos, speed);
            if (Vector3.Distance(p, targetPos) <= closeEnough)
            {
                p = targetPos;
                canMove = false;
            }
            node.Position = p;
        }
        if (canLook)
        {
            var r = MathX.RotateTowards(node.Rotation, targetRot, speedDps);
            if (MathX.Angle(r, targetRot) <= closeEnough)
            {
                r = targetRot;
                canLook = false;
            }
            node.Rotation = r;
        }
    }

    public static string Format(Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");

    public static void SetPosition(Node node, Vector3Var? pos)
    {
        if (pos is null) return;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Setting Position: {0} for {1}", Format(pos.Value), pos.Name));
        node.Position = pos.Value;
    }

    public static void SetRotation(Node node, Vector3Var? rot)
    {
        if (rot is null) return;
        node.Rotation = MathX.Euler(rot.Value);
    }
}
