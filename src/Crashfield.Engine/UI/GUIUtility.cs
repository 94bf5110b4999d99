using System.Numerics;

namespace Crashfield.Engine.UI;

/// <summary>Helpers that change <see cref="GUI.Matrix"/>.</summary>
public static class GUIUtility
{
    /// <summary>
    /// Turns everything drawn afterwards by <paramref name="angleDegrees"/> (positive = clockwise on screen) about
    /// <paramref name="pivot"/>, given in the current group's coordinates. Composes with the matrix in force: the new turn
    /// is applied after it, about the pivot's place on screen.
    /// </summary>
    public static void RotateAroundPivot(float angleDegrees, Vector2 pivot)
    {
        var p = pivot + GUI.GroupOffset;
        var turn = Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateRotation(angleDegrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p);
        GUI.Matrix *= turn;
    }
}
