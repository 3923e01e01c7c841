namespace MarketBrawl.Desktop;

/// <summary>
/// The depth state Raylib's layer does not reach: the polygon offset that the see-through bodies' two
/// passes need. Raylib's layer sets a less-or-equal depth test once when it starts and keeps it, which
/// the colour pass relies on to find the surface its depth pass wrote. Null where the context has no
/// such entry points.
/// </summary>
internal sealed unsafe class DepthCalls
{
    private const int GlPolygonOffsetFill = 0x8037;

    private readonly delegate* unmanaged<float, float, void> polygonOffset;
    private readonly delegate* unmanaged<int, void> enable;
    private readonly delegate* unmanaged<int, void> disable;

    private DepthCalls(nint polygonOffset, nint enable, nint disable)
    {
        this.polygonOffset = (delegate* unmanaged<float, float, void>)polygonOffset;
        this.enable = (delegate* unmanaged<int, void>)enable;
        this.disable = (delegate* unmanaged<int, void>)disable;
    }

    /// <summary>The calls of the current context; null when it lacks them (or on a system without libGL).</summary>
    public static DepthCalls? Load()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            nint polygonOffset = GlEntryPoints.Address("glPolygonOffset");
            nint enable = GlEntryPoints.Address("glEnable");
            nint disable = GlEntryPoints.Address("glDisable");
            return polygonOffset == 0 || enable == 0 || disable == 0 ? null : new DepthCalls(polygonOffset, enable, disable);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes depth a few steps farther than the surface lies, or stops: a later pass of the same
    /// surface then passes a less-or-equal test even where its depth comes out a rounding step off.
    /// </summary>
    public void PushBack(bool on)
    {
        if (on)
        {
            polygonOffset(0f, 4f);
            enable(GlPolygonOffsetFill);
        }
        else
        {
            disable(GlPolygonOffsetFill);
        }
    }
}
