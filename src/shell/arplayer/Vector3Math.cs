/*
 * Computes one of several vector operations on A, B and c, taking the operands afresh at each
 * read. Reading Value or fValue runs Calculate, which stores the result and also copies it to the
 * optional output variables, so a read has side effects.
 */
using System.Numerics;
using Kestrel.Platform;
using Kestrel.Platform.Mathematics;

namespace Kestrel.Shell.ARPlayer;

/// <summary>A shared calculation on two vectors and a number, computed whenever its result is read.</summary>
public sealed class Vector3Math : Asset
{
    public Vector3Ref A = new();
    public Vector3Ref B = new();
    public FloatRef c = new();
    public Operations operation;
    public Vector3Var? outVector;
    public FloatVar? outFloat;
    public Vector3 _Value;
    public float _fValue;

    public Vector3 Value
    {
        get
        {
            Calculate();
            return _Value;
        }
        // Lasts until the next Calculate whose operation yields a vector.
        set => _Value = value;
    }

    public float fValue
    {
        get
        {
            Calculate();
            return _fValue;
        }
        set => _fValue = value;
    }

    public void Calculate()
    {
        switch (operation)
        {
            case Operations.Add: _Value = A.Value + B.Value; break;
            case Operations.Subtract: _Value = A.Value - B.Value; break;
            case Operations.Lerp: _Value = MathX.Lerp(A.Value, B.Value, c.Value); break;
            // Slerp does not limit t itself, so the factor is clamped here.
            case Operations.Slerp: _Value = Slerp(A.Value, B.Value, Math.Clamp(c.Value, 0f, 1f)); break;
            case Operations.Normalize: _Value = Normalized(A.Value); break;
            case Operations.NormalizeScale: _Value = c.Value * Normalized(A.Value); break;
            case Operations.Cross: _Value = Vector3.Cross(A.Value, B.Value); break;
            case Operations.Dot: _fValue = Vector3.Dot(A.Value, B.Value); break;
            case Operations.Distance: _fValue = Vector3.Distance(A.Value, B.Value); break;
            case Operations.Angle: _fValue = MathX.Angle(A.Value, B.Value); break;
        }
        // Both outputs are written whatever the operation; the one not computed gets the field's
        // earlier value.
        if (outFloat is not null) outFloat.Value = _fValue;
        if (outVector is not null) outVector.Value = _Value;
    }

    /// <summary>
    /// Dividing by a length of zero would give NaN, so very short vectors become zero.
    /// </summary>
    private static Vector3 Normalized(Vector3 v) => v.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>Turns the direction along the great circle and blends the length straight.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        // For a = (2,0,0), b = (0,4,0), t = 0.5 the length is 3, both weights are about 0.707, and
        // the result is about (2.12, 2.12, 0).
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float omega = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        // Near zero the sine below vanishes too, so nearly equal directions are blended straight.
        if (omega < 1e-5f) return Vector3.Normalize(Vector3.Lerp(da, db, t)) * length;
        Vector3 dir;
        if (MathF.PI - omega < 1e-5f)
        {
            // Opposite directions: any perpendicular axis serves.
            var axis = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), omega * t));
        }
        else
        {
            float s = MathF.Sin(omega);
            dir = da * (MathF.Sin((1 - t) * omega) / s) + db * (MathF.Sin(t * omega) / s);
        }
        return dir * length;
    }
}
