using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

/// <summary>A headless engine with a screen-space canvas and helpers to build and poke small interfaces.</summary>
public sealed class UiTestHost : IDisposable
{
    readonly HeadlessWorld world;

    public UiTestHost(string? contentRoot = null)
    {
        world = new WorldBuilder().Content(contentRoot ?? ContentLocator.Find()).Components(typeof(UiTestHost).Assembly).Named("warline-ui-").Build();
        Engine.ScreenSize = new Vector2(1280, 720);
    }

    public HeadlessHost Host => world.Host;

    public Engine Engine => Host.Engine;

    public UiSystem Ui => Engine.Ui;

    public void Tick(int frames = 1) => Host.Tick(frames);

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.matchWidthOrHeight = match;
        return c;
    }

    /// <summary>An element with its anchors at one point of the parent: anchoredPosition and size in canvas units.</summary>
    public RectTransform Element(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public Image Panel(Component parent, string name, Vector2 position, Vector2 size)
    {
        var img = Element(parent, name, position, size).gameObject.AddComponent<Image>();
        return img;
    }

    public Button Button(Component parent, string name, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var rt = Element(parent, name, position, size);
        rt.gameObject.AddComponent<Image>();
        var b = rt.gameObject.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The screen point of a canvas point at scale 1 on the 1280×720 reference screen (centre is 0, 0).</summary>
    public static Vector2 Screen(float x, float y) => new(640 + x, 360 + y);

    public void MoveTo(Vector2 p)
    {
        Host.PointerMove(p);
        Tick();
    }

    public void Down(Vector2 p)
    {
        Host.PointerDown(p);
        Tick();
    }

    public void Up()
    {
        Host.PointerUp();
        Tick();
    }

    public void ClickAt(Vector2 p)
    {
        Down(p);
        Up();
    }

    /// <summary>Presses and releases a key, then lets a frame pass with it up, so the next press is a new one.</summary>
    public void Key(Warline.Platform.Input.KeyCode key)
    {
        Host.PressKey(key);
        Tick();
    }

    public void Dispose()
    {
        world.Dispose();
    }
}
