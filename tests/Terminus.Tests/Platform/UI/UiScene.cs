using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.UI;

/// <summary>A test game with a canvas, scripted input and helpers to place elements and press on them.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1280, int height = 720)
    {
        Game = new TestGame();
        Game.Host.InputSource = Input;
        Game.Host.Screen.SetResolution(width, height, false);
        Scene = Game.StartEmpty();
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public TestGame Game { get; }

    public Scene Scene { get; }

    public ScriptedInput Input { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>An element under <paramref name="parent"/> (the canvas by default): centre-anchored at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public SceneObject Element(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var obj = (parent ?? Canvas.SceneObject).CreateChild(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return obj;
    }

    public Image Picture(string name, Vector2 position, Vector2 size, SceneObject? parent = null) =>
        Element(name, position, size, parent).AddComponent<Image>();

    /// <summary>Screen point of a canvas position (canvas centre is 0,0) on a 1280 × 720 screen.</summary>
    public static Vector2 Screen(float x, float y) => new(640f + x, 360f + y);

    public void Press(Vector2 at)
    {
        Input.MoveMouse(at).MouseDown();
        Game.Step();
    }

    public void Move(Vector2 to)
    {
        Input.MoveMouse(to);
        Game.Step();
    }

    public void Release(Vector2? at = null)
    {
        if (at.HasValue) Input.MoveMouse(at.Value);
        Input.MouseUp();
        Game.Step();
    }

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Dispose() => Game.Dispose();
}
