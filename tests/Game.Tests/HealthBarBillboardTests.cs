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

    // With 1 the bar's turn is worked out ahead with the crowd's, at the first bar's turn of the frame.
    [Theory]
    [InlineData("camera moved", int.MaxValue)]
    [InlineData("enemy turned", int.MaxValue)]
    [InlineData("enemy moved", int.MaxValue)]
    [InlineData("bar lifted", int.MaxValue)]
    [InlineData("other camera", int.MaxValue)]
    [InlineData("camera moved", 1)]
    [InlineData("enemy turned", 1)]
    [InlineData("enemy moved", 1)]
    [InlineData("bar lifted", 1)]
    [InlineData("other camera", 1)]
    public void ABarThatStoodStillTurnsAgainOnceTheCameraOrItsEnemyMoves(string change, int prepareFrom)
    {
        var host = new HeadlessHost(rethrow: true);
        HealthBarCrowd.For(host.Runtime).PrepareFrom = prepareFrom;
        var camera = host.Runtime.CreateObject("Main Camera", new Vector3(0f, 4f, -7f));
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var enemy = host.Runtime.CreateObject("enemy", new Vector3(1f, 0f, 2f));
        var bar = host.Runtime.CreateObject("bar", enemy.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        bar.AddComponent<HealthBarBillboard>();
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

    [Fact]
    public void TurnsWorkedOutAheadAreTheTurnsTakenInTurnWhenSomethingMovesBetweenTheBars()
    {
        string Turns(int prepareFrom)
        {
            var host = new HeadlessHost(rethrow: true);
            HealthBarCrowd.For(host.Runtime).PrepareFrom = prepareFrom;
            var camera = host.Runtime.CreateObject("Main Camera", new Vector3(0f, 4f, -7f));
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            var bars = new List<Transform>();
            var enemies = new List<Transform>();
            Mover? mover = null;
            for (int i = 0; i < 6; i++)
            {
                var enemy = host.Runtime.CreateObject($"enemy {i}", new Vector3(i, 0f, 2f + i));
                var bar = host.Runtime.CreateObject("bar", enemy.Transform);
                bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
                bar.AddComponent<HealthBarBillboard>();
                enemies.Add(enemy.Transform);
                bars.Add(bar.Transform);
                if (i == 2)
                {
                    // In the frame's pass after the first bars: moves later bars' enemies and, every other frame, the camera.
                    mover = host.Runtime.CreateObject("mover").AddComponent<Mover>();
                    mover.Camera = camera.Transform;
                }
            }

            mover!.Enemy = enemies[5];
            mover.Later = enemies[4];

            var turns = new List<string>();
            for (int frame = 0; frame < 12; frame++)
            {
                host.Step();
                turns.AddRange(bars.Select(b => $"{BitConverter.SingleToInt32Bits(b.LocalRotation.X)} {BitConverter.SingleToInt32Bits(b.LocalRotation.Y)} {BitConverter.SingleToInt32Bits(b.LocalRotation.Z)} {BitConverter.SingleToInt32Bits(b.LocalRotation.W)}"));
            }

            return string.Join(";", turns);
        }

        Assert.Equal(Turns(int.MaxValue), Turns(1));
    }

    private sealed class Mover : Component
    {
        public Transform? Enemy;
        public Transform? Camera;
        public Transform? Later;
        private int frames;

        protected internal override void OnFrame()
        {
            frames++;
            Enemy!.Position += new Vector3(0.3f, 0f, 0.1f);
            Later!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frames * 0.2f);
            if (frames % 2 == 0)
            {
                Camera!.Position += new Vector3(0.5f, 0f, 0f);
            }
        }
    }
}
