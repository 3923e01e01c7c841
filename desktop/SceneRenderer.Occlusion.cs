using System.Numerics;
using MarketBrawl.Engine;
using Mesh = MarketBrawl.Engine.Mesh;

namespace MarketBrawl.Desktop;

/// <summary>
/// Items no pixel of which can show, because near opaque boxes (body parts, crates, walls) cover every
/// screen cell they could touch at a nearer depth, are left out of the main view: in a crowd most of
/// the figures behind the first rows are such, and each costs the driver its vertices and triangles.
/// They are marked like items outside the view, so the shadow map and the probe's face still draw
/// them. Whatever a hidden item would write is overwritten or fails the depth test, so the picture is
/// the same: only faces the rasteriser surely fills over whole cells count, at their farthest depth,
/// and an item is hidden only when its nearest point lies behind that by a margin wider than the
/// depth buffer's steps there. The boxes are projected while the renderers are culled, the grid is
/// filled in bands of rows and the items tested run by run, each on the culling threads.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Set (to anything) to draw every item in view, hidden or not; a measuring aid.</summary>
    private const string NoOcclusionVariable = "MARKETBRAWL_NO_OCCLUSION";

    // Depth buffer steps (24 bits) a hidden item's nearest point must lie behind the cells' depth, besides
    // a share of the distance and a few millimetres for the difference between this arithmetic and the rasteriser's.
    private const float DepthSteps = 64f / (1 << 24);
    private const float RelativeDepthMargin = 1e-3f;
    private const float DepthMargin = 0.01f;

    // Boxes of one item that may occlude (a head's three, a torso's two); the rest are left aside.
    private const int MaxOccluderBoxes = 3;
    private const int GridBandRows = 8;

    // Fewer items than this (a crowd of a few hundred) leave the driver thread time to spare, so the
    // tests would only lengthen the main thread's frame.
    private const int MinOcclusionItems = 8000;

    // Items smaller on screen (in pixels across) are left out as occluders: they cover few cells, and those
    // mostly nearer ones cover too.
    private const float OccluderAcross = 3 * OcclusionGrid.CellSize;

    private readonly OcclusionGrid occlusion = new();
    private readonly bool occlusionOff = Environment.GetEnvironmentVariable(NoOcclusionVariable) is not null;
    private Action<int, int>? fillBands;
    private Action<int, int>? hideRange;

    // The frame's faces of occluding boxes, appended by the culling threads; past the array's end they
    // are dropped (covering less is safe), and the array grows for the next frame.
    private OccluderFace[] occluderFaces = new OccluderFace[16384];
    private int occluderFaceCount;
    private int occlusionWidth;
    private int occlusionHeight;

    // The frame's view as the tests need it: columns of the view-projection for x, y and the eye depth.
    private Vector4 occlusionX;
    private Vector4 occlusionY;
    private Vector4 occlusionW;
    private float occlusionScaleX;
    private float occlusionScaleY;
    private float occlusionNear;

    // Eye depth per step of the depth buffer, divided by the depth squared.
    private float occlusionStepScale;
    private bool occlusionOn;

    /// <summary>The size of the target the frame is drawn into; before the renderers are gathered.</summary>
    private void SizeOcclusion(int width, int height)
    {
        occlusionWidth = width;
        occlusionHeight = height;

        // Made with the first frame, not when a crowd first needs them.
        fillBands ??= FillBands;
        hideRange ??= HideRange;
    }

    /// <summary>Takes the frame's view for the culling threads' occluders; main thread, before the cull.</summary>
    private void BeginOcclusion()
    {
        var m = viewProjection;
        occlusionX = new Vector4(m.M11, m.M21, m.M31, m.M41);
        occlusionY = new Vector4(m.M12, m.M22, m.M32, m.M42);
        occlusionW = new Vector4(m.M14, m.M24, m.M34, m.M44);
        occlusionScaleX = new Vector3(m.M11, m.M21, m.M31).Length();
        occlusionScaleY = new Vector3(m.M12, m.M22, m.M32).Length();
        float a = new Vector3(m.M13, m.M23, m.M33).Length();
        float b = m.M43 - a * m.M44;
        occlusionNear = a > 0f ? -b / a : 0f;

        // Window depth is 0.5 + 0.5 (a + b / w): one step of it spans 2 w² step / |b| of eye depth.
        occlusionStepScale = b != 0f ? 2f * DepthSteps / MathF.Abs(b) : float.PositiveInfinity;

        // A perspective whose w is the distance along the view, as the tests assume.
        occlusionOn = !occlusionOff && KeptLastFrame() >= MinOcclusionItems && occlusionWidth > 0 && occlusionHeight > 0 && occlusionNear > 0f
            && float.IsFinite(occlusionStepScale) && MathF.Abs(new Vector3(m.M14, m.M24, m.M34).Length() - 1f) < 1e-3f;
        occluderFaceCount = 0;
    }

    /// <summary>The renderers' items the last cull kept (the runs still hold its counts until this one's).</summary>
    private int KeptLastFrame()
    {
        int kept = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            kept += runs.Kept[r];
        }

        return kept;
    }

    /// <summary>
    /// Projects the faces of the item just written into <paramref name="slot"/> if it may cover cells:
    /// opaque, writing depth, one-sided, in view, a level made of boxes and a cell across on screen or
    /// more. Culling threads.
    /// </summary>
    private void NoteOccluder(int slot, Mesh mesh, int part, float distance)
    {
        ref var item = ref items[slot];
        if (!occlusionOn || !MayOcclude(in item, distance))
        {
            return;
        }

        // Across on screen, in pixels, at most: the sphere's diameter at its distance.
        if (item.Radius / (distance * tanHalfFov) * occlusionHeight < OccluderAcross)
        {
            return;
        }

        var boxes = OccluderBoxes.Of(mesh.GetLod(MeshLevels.LevelOf(part)));
        if (boxes is not null)
        {
            ProjectOccluder(boxes, in rows[slot].Model);
        }
    }

    /// <summary>
    /// Whether an item's drawn surface surely covers what lies behind it: in view, opaque (a cut-out one
    /// has holes, a blended or see-through one lets the back show), writing depth, one-sided (a two-sided
    /// one may be a sheet seen from its back) and with the eye outside its sphere.
    /// </summary>
    internal static bool MayOcclude(in DrawItem item, float distance) =>
        !item.OutOfView && item.Blend == BlendClass.Opaque && item.WritesDepth && !item.TwoSided && distance > item.Radius;

    /// <summary>Appends the faces of an item's boxes that face the eye and lie wholly between the clip planes.</summary>
    private void ProjectOccluder(OccluderBoxes boxes, in Matrix4x4 model)
    {
        // A mirroring matrix turns the winding over, so the faces drawn are not the ones facing the eye.
        if (!(model.GetDeterminant() > 0f) || !Matrix4x4.Invert(model, out var inverse))
        {
            return;
        }

        var toClip = model * viewProjection;
        var eye = Vector3.Transform(cameraPosition, inverse);
        float width = occlusionWidth;
        float height = occlusionHeight;
        float nearest = occlusionNear * 1.01f;
        float farthest = farClip * 0.99f;
        Span<Vector2> screen = stackalloc Vector2[8];
        Span<float> depth = stackalloc float[8];
        Span<OccluderFace> faces = stackalloc OccluderFace[MaxOccluderBoxes * 3];
        int count = 0;
        int boxCount = Math.Min(boxes.Count, MaxOccluderBoxes);
        for (int k = 0; k < boxCount; k++)
        {
            var min = boxes.Min[k];
            var max = boxes.Max[k];
            bool inside = true;
            for (int c = 0; c < 8 && inside; c++)
            {
                var corner = new Vector3((c & 1) != 0 ? max.X : min.X, (c & 2) != 0 ? max.Y : min.Y, (c & 4) != 0 ? max.Z : min.Z);
                var clip = Vector4.Transform(new Vector4(corner, 1f), toClip);
                inside = clip.W > nearest && clip.W < farthest;
                screen[c] = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (clip.Y / clip.W * 0.5f + 0.5f) * height);
                depth[c] = clip.W;
            }

            if (!inside)
            {
                continue;
            }

            // The faces the eye lies in front of: the others lie behind them on screen, farther.
            if (eye.X > max.X)
            {
                AddFace(faces, ref count, screen, depth, 1, 3, 7, 5);
            }
            else if (eye.X < min.X)
            {
                AddFace(faces, ref count, screen, depth, 0, 2, 6, 4);
            }

            if (eye.Y > max.Y)
            {
                AddFace(faces, ref count, screen, depth, 2, 3, 7, 6);
            }
            else if (eye.Y < min.Y)
            {
                AddFace(faces, ref count, screen, depth, 0, 1, 5, 4);
            }

            if (eye.Z > max.Z)
            {
                AddFace(faces, ref count, screen, depth, 4, 5, 7, 6);
            }
            else if (eye.Z < min.Z)
            {
                AddFace(faces, ref count, screen, depth, 0, 1, 3, 2);
            }
        }

        if (count == 0)
        {
            return;
        }

        int at = Interlocked.Add(ref occluderFaceCount, count) - count;
        var all = occluderFaces;
        if (at + count <= all.Length)
        {
            faces[..count].CopyTo(all.AsSpan(at));
        }
    }

    /// <summary>Keeps the face of corners a, b, c, d unless its bounds are too narrow to hold a whole cell.</summary>
    private static void AddFace(Span<OccluderFace> faces, ref int count, ReadOnlySpan<Vector2> screen, ReadOnlySpan<float> depth, int a, int b, int c, int d)
    {
        var low = Vector2.Min(Vector2.Min(screen[a], screen[b]), Vector2.Min(screen[c], screen[d]));
        var high = Vector2.Max(Vector2.Max(screen[a], screen[b]), Vector2.Max(screen[c], screen[d]));
        var span = high - low;
        if (!(MathF.Min(span.X, span.Y) > OcclusionGrid.CellSize + 2f * OcclusionGrid.CoverageMargin))
        {
            return;
        }

        faces[count++] = new OccluderFace
        {
            A = screen[a],
            B = screen[b],
            C = screen[c],
            D = screen[d],
            Far = MathF.Max(MathF.Max(depth[a], depth[b]), MathF.Max(depth[c], depth[d])),
            MinY = low.Y,
            MaxY = high.Y,
        };
    }

    /// <summary>
    /// After the cull: fills the grid from the frame's faces, then marks the renderers' items it hides
    /// as out of view (their sort keys with them). Main thread; the work on the culling threads.
    /// </summary>
    private void HideOccluded()
    {
        if (!occlusionOn)
        {
            return;
        }

        int faces = Math.Min(occluderFaceCount, occluderFaces.Length);
        if (occluderFaceCount > occluderFaces.Length)
        {
            occluderFaces = new OccluderFace[Math.Max(occluderFaceCount, occluderFaces.Length * 2)];
        }

        if (faces == 0)
        {
            return;
        }

        occluderFaceCount = faces;
        occlusion.Reset(occlusionWidth, occlusionHeight);
        cullPass.Run((occlusion.Rows + GridBandRows - 1) / GridBandRows, 1, fillBands!);
        cullPass.Run(runs.Count, CullRunChunk, hideRange!);
    }

    /// <summary>Fills the grid's bands of rows start..end from every face reaching them; bands run on several threads at once.</summary>
    private void FillBands(int start, int end)
    {
        int fromRow = start * GridBandRows;
        int toRow = Math.Min(end * GridBandRows, occlusion.Rows) - 1;
        float top = fromRow * OcclusionGrid.CellSize;
        float bottom = (toRow + 1) * OcclusionGrid.CellSize;
        var faces = occluderFaces.AsSpan(0, occluderFaceCount);
        for (int i = 0; i < faces.Length; i++)
        {
            ref readonly var face = ref faces[i];
            if (face.MaxY > top && face.MinY < bottom)
            {
                occlusion.AddFace(face.A, face.B, face.C, face.D, face.Far, fromRow, toRow);
            }
        }
    }

    /// <summary>
    /// Tests the kept items of runs start..end against the grid, a run's items first as one (a figure
    /// behind the first rows is hidden whole), then one by one; chunks run on several threads at once.
    /// </summary>
    private void HideRange(int start, int end)
    {
        for (int r = start; r < end; r++)
        {
            int first = runs.Start[r];
            int last = first + runs.Kept[r];
            var low = new Vector3(float.PositiveInfinity);
            var high = new Vector3(float.NegativeInfinity);
            int inView = 0;
            for (int slot = first; slot < last; slot++)
            {
                ref var item = ref items[slot];
                if (!item.OutOfView)
                {
                    low = Vector3.Min(low, item.Center - new Vector3(item.Radius));
                    high = Vector3.Max(high, item.Center + new Vector3(item.Radius));
                    inView++;
                }
            }

            if (inView == 0)
            {
                continue;
            }

            bool all = inView > 1 && Hidden((low + high) * 0.5f, ((high - low) * 0.5f).Length());
            for (int slot = first; slot < last; slot++)
            {
                ref var item = ref items[slot];
                if (item.OutOfView || !(all || Hidden(item.Center, item.Radius)))
                {
                    continue;
                }

                item.OutOfView = true;

                // A key the main thread has yet to make reads the flag itself; a blended one has no such bit.
                if (slotRenderer[slot] < 0 && slotKeys[slot] >> BatchOrder.QueueShift < Material.FirstBlendedQueue)
                {
                    slotKeys[slot] |= OutOfViewKeyBit;
                }
            }
        }
    }

    /// <summary>Whether a sphere lies wholly behind covered cells.</summary>
    private bool Hidden(Vector3 center, float radius)
    {
        if (!float.IsFinite(radius))
        {
            return false;
        }

        var c = new Vector4(center, 1f);
        float w = Vector4.Dot(c, occlusionW);
        float near = w - radius;
        if (!(near > occlusionNear))
        {
            return false;
        }

        float far = w + radius;
        float x = Vector4.Dot(c, occlusionX);
        float y = Vector4.Dot(c, occlusionY);
        float rx = radius * occlusionScaleX;
        float ry = radius * occlusionScaleY;

        // In clip space the sphere lies within x ± rx, y ± ry and w ± radius: the extreme ratios bound it on screen.
        float left = MathF.Min((x - rx) / near, (x - rx) / far);
        float right = MathF.Max((x + rx) / near, (x + rx) / far);
        float bottom = MathF.Min((y - ry) / near, (y - ry) / far);
        float top = MathF.Max((y + ry) / near, (y + ry) / far);
        float threshold = near - (DepthMargin + RelativeDepthMargin * near + occlusionStepScale * near * near);
        return occlusion.Hides(
            (left * 0.5f + 0.5f) * occlusionWidth,
            (bottom * 0.5f + 0.5f) * occlusionHeight,
            (right * 0.5f + 0.5f) * occlusionWidth,
            (top * 0.5f + 0.5f) * occlusionHeight,
            threshold);
    }
}
