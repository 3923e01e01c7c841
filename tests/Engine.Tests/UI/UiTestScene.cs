using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.UI;

/// <summary>A canvas at the headless screen's size (scale 1) with an input router, and helpers to place and press elements.</summary>
internal sealed class UiTestScene
{
    public UiTestScene()
    {
        Host = new HeadlessHost(rethrow: true);
        var root = Host.Runtime.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.ReferenceWidth = 1280f;
        Canvas.ReferenceHeight = 720f;
        Router = Host.Runtime.CreateObject("InputRouter").AddComponent<InputRouter>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public InputRouter Router { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>An object under the canvas (or the parent) with a rectangle whose top left corner is at (x, y).</summary>
    public SceneObject Place(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var obj = Runtime.CreateObject(name, (parent ?? Canvas.Object).Transform);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return obj;
    }

    public T Add<T>(string name, float x, float y, float width, float height, SceneObject? parent = null)
        where T : Component, new() => Place(name, x, y, width, height, parent).AddComponent<T>();

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Press(Vector2 at)
    {
        Host.InputDevice.MoveMouse(at - Host.InputDevice.MousePosition);
        Host.InputDevice.SetMouseButton(MouseButton.Left, true);
        Host.Step();
    }

    public void DragTo(Vector2 at)
    {
        Host.InputDevice.MoveMouse(at - Host.InputDevice.MousePosition);
        Host.Step();
    }

    public void Release()
    {
        Host.InputDevice.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }
}
