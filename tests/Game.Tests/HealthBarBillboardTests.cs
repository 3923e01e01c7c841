using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class HealthBarBillboardTests
{
    [Theory]
    [InlineData(0f, 4f, -7f)]
    [InlineData(12f, 30f, 5f)]
    [InlineData(-3f, 1.5f, 0.5f)]
    public void TheBarShowsItsFaceToTheCameraWhateverItsEnemyFaces(float x, float y, float z)
    {
        var host = new HeadlessHost(rethrow: true);
        var camera = host.Runtime.CreateObject("Main Camera", new Vector3(x, y, z));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var enemy = host.Runtime.CreateObject("enemy", new Vector3(1f, 0f, 2f));
        enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.65f);
        var bar = host.Runtime.CreateObject("bar", enemy.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        bar.AddComponent<HealthBarBillboard>();

        host.Step();

        // Turned half round after looking at the camera: its back (+Z) points away, its up stays up.
        var toCamera = Vector3.Normalize(camera.Transform.Position - bar.Transform.Position);
        Assert.Equal(-1f, Vector3.Dot(bar.Transform.Forward, toCamera), 4);
        Assert.True(bar.Transform.Up.Y > 0f);
    }
}
