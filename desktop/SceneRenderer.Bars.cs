using System.Numerics;
using System.Runtime.InteropServices;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// World bars: each bar's quads are worked out in the culling pass, on several threads, into the bar's
/// own two item slots; the main thread then puts them in the frame's order after terrains and
/// particles, in the bars' order, as one pass over them would.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    private const float BarQueueOffset = 100f;

    // This frame's bars, taken on the main thread so the pass never reads the engine's list.
    private WorldBar[] cullBars = new WorldBar[64];
    private int cullBarCount;

    // Quads kept per bar (0..2), their sort keys (two per bar) and the first item slot of the bars' region.
    private int[] barKept = new int[64];
    private long[] barKeys = new long[128];
    private int barRegion;

    private void TakeBars(IReadOnlyList<WorldBar> bars)
    {
        int n = bars.Count;
        if (cullBars.Length < n)
        {
            int size = Math.Max(n, cullBars.Length * 2);
            cullBars = new WorldBar[size];
            barKept = new int[size];
            barKeys = new long[2 * size];
        }

        if (bars is List<WorldBar> list)
        {
            CollectionsMarshal.AsSpan(list).CopyTo(cullBars);
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                cullBars[i] = bars[i];
            }
        }

        for (int i = n; i < cullBarCount; i++)
        {
            cullBars[i] = null!;
        }

        cullBarCount = n;
    }

    /// <summary>Puts the quads the pass kept into the frame's order.</summary>
    private void GatherBars()
    {
        for (int i = 0; i < cullBarCount; i++)
        {
            for (int q = 0; q < barKept[i]; q++)
            {
                Append(barRegion + 2 * i + q, barKeys[2 * i + q]);
            }
        }
    }

    /// <summary>Works out one bar's quads into its own slots; touches nothing else, so bars run on several threads at once.</summary>
    private void GatherBar(int index)
    {
        barKept[index] = 0;
        var bar = cullBars[index];
        if (bar.IsGone || !bar.IsActiveAndEnabled)
        {
            return;
        }

        var position = bar.Transform.Position;
        var size = bar.Size;
        float distance = Vector3.Distance(position, cameraPosition);
        if (distance > farClip || distance < bar.HideNearerThan || !frustum.Intersects(position, size.X))
        {
            return;
        }

        (position, size) = bar.BoundOnScreen(position, cameraPosition, cameraRotation, tanHalfFov);

        var rotation = bar.FaceCamera ? cameraRotation : bar.Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var towardsCamera = -Vector3.Transform(Vector3.UnitZ, rotation);
        float fill = bar.Fill;
        barKeys[2 * index] = WriteBarQuad(barRegion + 2 * index, new Vector3(size.X, size.Y, 1f), rotation, position, bar.BackgroundColor, distance);
        barKept[index] = 1;
        if (fill > 0f)
        {
            var fillCenter = position - right * ((1f - fill) * size.X * 0.5f) + towardsCamera * 0.01f;
            barKeys[2 * index + 1] = WriteBarQuad(barRegion + 2 * index + 1, new Vector3(size.X * fill, size.Y, 1f), rotation, fillCenter, bar.FillColor, distance - 0.01f);
            barKept[index] = 2;
        }
    }

    /// <summary>Writes one quad into its item slot; returns its sort key.</summary>
    private long WriteBarQuad(int slot, Vector3 scale, Quaternion rotation, Vector3 position, Color color, float distance)
    {
        ref var item = ref items[slot];
        ref var row = ref rows[slot];
        row.Model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        row.Color = color.ToVector4();
        item.Emission = new Vector4(0f, 0f, 0f, 1f);
        item.Mesh = quad;
        item.Texture = null;
        item.Blend = BlendClass.Fade;
        item.WritesDepth = false;
        item.CastsShadows = false;
        item.TwoSided = true;
        item.Cutoff = 0f;
        item.TexScale = Vector2.One;
        item.Gloss = 0f;
        item.OutOfView = false;
        item.Radius = float.PositiveInfinity;
        return SortKey(Material.TransparentQueue + (int)BarQueueOffset, in item, distance);
    }
}
