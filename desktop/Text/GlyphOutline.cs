/*
 * Draw sets a static target and asks HarfBuzz to walk the glyph; the library calls back for each
 * outline step, and the callback maps its points through the target and passes them to the
 * rasterizer. The table of callbacks is built on the first Draw and reused afterwards. The
 * callbacks are static and get null data pointers, so the target field is their only way to the
 * rasterizer and must stay set for the whole native call. The caller begins the bitmap before Draw
 * and resolves it afterwards.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// Reads a glyph's outline from the shaping library by glyph id and feeds it to a rasterizer,
/// placed by a scale and an offset (font units, y up, in; bitmap pixels, y down, out).
/// </summary>
internal static unsafe class GlyphOutline
{
    /// <summary>
    /// The font pointers passed in come from the HarfBuzzSharp wrapper, so the outline calls must
    /// reach the same native library it uses.
    /// </summary>
    private const string Library = "libHarfBuzzSharp";

    private static IntPtr drawFunctions;
    private static Target target;

    /// <summary>Draws one glyph of a font into the rasterizer; the rasterizer's bitmap must be begun.</summary>
    public static void Draw(IntPtr font, uint glyph, GlyphRasterizer rasterizer, float scale, float offsetX, float offsetY)
    {
        if (drawFunctions == IntPtr.Zero)
        {
            drawFunctions = CreateFunctions();
        }

        // Main thread only, so one static target is enough and no handle has to cross the native call.
        target = new Target(rasterizer, scale, offsetX, offsetY);
        try
        {
            hb_font_draw_glyph(font, glyph, drawFunctions, IntPtr.Zero);
        }
        finally
        {
            // Runs even when the native call throws, for instance on a missing entry point, so the
            // rasterizer doesn't stay referenced; with a default target the callbacks do nothing.
            target = default;
        }

        // Ends a contour that was left open; after a closed one it adds no edge, since the pen is
        // already back at the start.
        rasterizer.Close();
    }

    private static IntPtr CreateFunctions()
    {
        var functions = hb_draw_funcs_create();
        // The cast to IntPtr hides the signature, so the compiler can't tell when a callback is
        // paired with the wrong setter. Pointers to static methods need no delegate kept alive
        // against garbage collection.
        hb_draw_funcs_set_move_to_func(functions, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&OnMoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(functions, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&OnLineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(functions, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void>)&OnQuadraticTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(functions, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void>)&OnCubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(functions, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void>)&OnClosePath, IntPtr.Zero, IntPtr.Zero);
        // Comes last, because HarfBuzz ignores setters on an immutable table.
        hb_draw_funcs_make_immutable(functions);
        return functions;
    }

    /// <summary>
    /// An exception can't travel out of such a method through the native frames, so nothing called
    /// from these callbacks may throw.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMoveTo(IntPtr functions, IntPtr data, IntPtr state, float x, float y, IntPtr user) =>
        target.Rasterizer?.MoveTo(target.X(x), target.Y(y));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLineTo(IntPtr functions, IntPtr data, IntPtr state, float x, float y, IntPtr user) =>
        target.Rasterizer?.LineTo(target.X(x), target.Y(y));

    /// <summary>
    /// Control points take the same mapping as end points: scaling and shifting a Bézier curve's
    /// points scales and shifts the curve itself.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnQuadraticTo(IntPtr functions, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user) =>
        target.Rasterizer?.QuadraticTo(target.X(cx), target.Y(cy), target.X(x), target.Y(y));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCubicTo(IntPtr functions, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user) =>
        target.Rasterizer?.CubicTo(target.X(c1x), target.Y(c1y), target.X(c2x), target.Y(c2y), target.X(x), target.Y(y));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnClosePath(IntPtr functions, IntPtr data, IntPtr state, IntPtr user) => target.Rasterizer?.Close();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr hb_draw_funcs_create();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_draw_funcs_set_move_to_func(IntPtr functions, IntPtr callback, IntPtr user, IntPtr destroy);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_draw_funcs_set_line_to_func(IntPtr functions, IntPtr callback, IntPtr user, IntPtr destroy);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr functions, IntPtr callback, IntPtr user, IntPtr destroy);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr functions, IntPtr callback, IntPtr user, IntPtr destroy);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_draw_funcs_set_close_path_func(IntPtr functions, IntPtr callback, IntPtr user, IntPtr destroy);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_draw_funcs_make_immutable(IntPtr functions);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr functions, IntPtr data);

    private readonly struct Target
    {
        public readonly GlyphRasterizer? Rasterizer;
        private readonly float scale;
        private readonly float offsetX;
        private readonly float offsetY;

        public Target(GlyphRasterizer rasterizer, float scale, float offsetX, float offsetY)
        {
            Rasterizer = rasterizer;
            this.scale = scale;
            this.offsetX = offsetX;
            this.offsetY = offsetY;
        }

        public float X(float x) => x * scale + offsetX;

        /// <summary>
        /// Subtracting turns y up into y down: with scale 0.04 and offsetY 30, a font y of 710
        /// lands at 1.6, near the top, and -10 lands at 30.4.
        /// </summary>
        public float Y(float y) => offsetY - y * scale;
    }
}
