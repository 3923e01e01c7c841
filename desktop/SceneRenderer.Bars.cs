using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private const float BarQueueOffset = 100f;

    private void GatherBars(Runtime runtime)
    {
        var bars = runtime.Ui.WorldBars;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (bar.IsGone || !bar.IsActiveAndEnabled)
            {
                continue;
            }

            var position = bar.Transform.Position;
            var size = bar.Size;
            float distance = Vector3.Distance(position, cameraPosition);
            if (distance > farClip || distance < bar.HideNearerThan || !frustum.Intersects(position, size.X))
            {
                continue;
            }

            (position, size) = bar.BoundOnScreen(position, cameraPosition, cameraRotation, tanHalfFov);

            var rotation = bar.FaceCamera ? cameraRotation : bar.Transform.Rotation;
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var towardsCamera = -Vector3.Transform(Vector3.UnitZ, rotation);
            float fill = bar.Fill;
            AddBarQuad(new Vector3(size.X, size.Y, 1f), rotation, position, bar.BackgroundColor, distance);
            if (fill > 0f)
            {
                var fillCenter = position - right * ((1f - fill) * size.X * 0.5f) + towardsCamera * 0.01f;
                AddBarQuad(new Vector3(size.X * fill, size.Y, 1f), rotation, fillCenter, bar.FillColor, distance - 0.01f);
            }
        }
    }

    private void AddBarQuad(Vector3 scale, Quaternion rotation, Vector3 position, Color color, float distance)
    {
        ref var item = ref Add();
        item.Model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        item.Color = color.ToVector4();
        item.Emission = new Vector4(0f, 0f, 0f, 1f);
        item.Mesh = quad;
        item.Texture = null;
        item.Blend = BlendClass.Fade;
        item.WritesDepth = false;
        item.CastsShadows = false;
        item.TwoSided = true;
        item.Cutoff = 0f;
        item.TexScale = Vector2.One;
        keys[count - 1] = SortKey(Material.TransparentQueue + (int)BarQueueOffset, in item, distance);
    }
}
