/*
 * Checks that a health bar hung on an enemy turns its back (+Z) to the main camera. Each test
 * builds a headless host with a tagged camera, an enemy and a child bar carrying
 * HealthBarBillboard, steps it, then compares the bar's forward vector with the direction to the
 * camera. One test varies where the camera stands on the first frame; the other lets the bar
 * settle, changes one thing and expects the very next step to catch up.
 */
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
        // A turned parent makes the check count: a bar that only kept its enemy's rotation would
        // fail.
        enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.65f);
        var bar = host.Runtime.CreateObject("bar", enemy.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        bar.AddComponent<HealthBarBillboard>();

        host.Step();

        // Turned half round after looking at the camera: its back (+Z) points away, its up stays up.
        var toCamera = Vector3.Normalize(camera.Transform.Position - bar.Transform.Position);
        // Both vectors have length one, so the dot product reaches -1 only when they point in
        // opposite directions; four decimals absorb rounding.
        Assert.Equal(-1f, Vector3.Dot(bar.Transform.Forward, toCamera), 4);
        Assert.True(bar.Transform.Up.Y > 0f);
    }

    [Theory]
    [InlineData("camera moved")]
    [InlineData("enemy turned")]
    [InlineData("enemy moved")]
    [InlineData("bar lifted")]
    [InlineData("other camera")]
    public void ABarThatStoodStillTurnsAgainOnceTheCameraOrItsEnemyMoves(string change)
    {
        var host = new HeadlessHost(rethrow: true);
        var camera = host.Runtime.CreateObject("Main Camera", new Vector3(0f, 4f, -7f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var enemy = host.Runtime.CreateObject("enemy", new Vector3(1f, 0f, 2f));
        var bar = host.Runtime.CreateObject("bar", enemy.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        bar.AddComponent<HealthBarBillboard>();
        // Several unchanged frames bring the bar to rest, so the change below must wake it.
        host.StepFrames(5);

        switch (change)
        {
            case "camera moved":
                camera.Transform.Position = new Vector3(9f, 1f, 6f);
                break;
            case "enemy turned":
                enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
                break;
            case "enemy moved":
                enemy.Transform.Position = new Vector3(-6f, 0f, -5f);
                break;
            case "bar lifted":
                bar.Transform.LocalPosition = new Vector3(0f, 9f, 0f);
                break;
            case "other camera":
                // The old camera loses the tag first, leaving one tagged camera, and the variable
                // is reassigned so the final check measures against the new one.
                camera.Tag = "Untagged";
                camera = host.Runtime.CreateObject("Other Camera", new Vector3(-8f, 3f, 8f));
                camera.Tag = Camera.MainCameraTag;
                camera.AddComponent<Camera>();
                break;
        }

        host.Step();

        var toCamera = Vector3.Normalize(camera.Transform.Position - bar.Transform.Position);
        Assert.Equal(-1f, Vector3.Dot(bar.Transform.Forward, toCamera), 4);
    }
}
