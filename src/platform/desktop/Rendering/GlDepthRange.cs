using System.Runtime.InteropServices;

namespace Kestrel.Platform.Desktop.Rendering;

/// <summary>
/// OpenGL's depth range (<c>glDepthRange</c>), which Raylib does not wrap: it maps the depth of
/// whatever is drawn next into part of the depth buffer, so two sets of draws can share one
/// buffer with one always in front of the other.
/// </summary>
internal sealed unsafe class GlDepthRange
{
    private readonly delegate* unmanaged<double, double, void> _depthRange;

    private GlDepthRange(nint depthRange) => _depthRange = (delegate* unmanaged<double, double, void>)depthRange;

    /// <summary>The depth range for the current GL context, or null where the GL library cannot be reached.</summary>
    public static GlDepthRange? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out nint gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint getProc)) return null;
        var get = (delegate* unmanaged<byte*, nint>)getProc;
        nint f;
        fixed (byte* name = "glDepthRange\0"u8) f = get(name);
        return f == 0 ? null : new GlDepthRange(f);
    }

    /// <summary>Window depths of what is drawn next run from <paramref name="near"/> to <paramref name="far"/> (0…1).</summary>
    public void Set(double near, double far) => _depthRange(near, far);
}
