using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.UI;
using Warline.Render.Textures;
using Image = Warline.Platform.UI.Image;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

/// <summary>
/// The health bars of a battle are gathered into one vertex buffer and drawn in a few draws: the picture is the one
/// the library's immediate calls made corner by corner, bars behind a wall hidden, overlapping bars painted in the
/// same order, outlines and pictures included.
/// </summary>
public sealed class WorldCanvasBatchTests
{
    const int Width = 480, Height = 270;

    [WindowTheory]
    [InlineData(0)]   // reduced picture, no shadows
    [InlineData(2)]   // straight to the window, blobs
    [InlineData(4)]   // supersampled, shadow map
    public void Bars_drawn_from_one_buffer_make_the_picture_drawn_corner_by_corner(int quality)
    {
        using var t = GrassField(quality);
        // A crowd of bars as a battle has them (dark back, partly filled front), rows going back so that they
        // overlap on screen; every seventh outlined, every fifth carrying a picture.
        int n = 0;
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 9; col++, n++)
                Bar(new Vector3(-4f + col + row * 0.3f, 1.2f + row * 0.15f, row * 1.1f), fill: (n * 37 % 100) / 100f, outlined: n % 7 == 0, picture: n % 5 == 0);
        var wall = new GameObject("Wall");
        wall.transform.localPosition = new Vector3(2.5f, 1.2f, -2.5f);
        wall.transform.localScale = new Vector3(2f, 2.4f, 0.3f);
        var w = wall.AddComponent<MeshRenderer>();
        w.mesh = PrimitiveMesh.Box;
        w.material = new Material { color = new Platform.Core.Color(0.2f, 0.3f, 0.9f), unlit = true };
        t.Host.Tick();

        SceneRendererWindow.Run(Width, Height, "world canvas batch", scene =>
        {
            using var textures = new TextureLibrary();
            var ui = UiRenderer.For(t.Engine);
            ui.TextureFor = key => textures.Get(key);
            var batched = Draw(scene, t.Engine, ui, oneCornerAtATime: false);
            var immediate = Draw(scene, t.Engine, ui, oneCornerAtATime: true);
            var none = DrawWithoutBars(scene, t.Engine);
            int barPixels = 0, differ = 0;
            for (int i = 0; i < batched.Length; i++)
            {
                if (!immediate[i].Equals(none[i])) barPixels++;
                if (!immediate[i].Equals(batched[i])) differ++;
            }
            Assert.True(barPixels > 2000, $"only {barPixels} pixels show bars: the bars are not drawn");
            Assert.Equal(0, differ);
        });
    }

    [WindowTheory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Bars_wholly_outside_the_view_are_left_out_and_the_picture_stays_the_same(int quality)
    {
        using var t = GrassField(quality);
        // A field of bars wider and deeper than the view, some behind the camera, turned every way: those across
        // the view's edges (outlined ones reach past their rectangle) must stay whole.
        int n = 0;
        for (int row = -14; row < 14; row++)
            for (int col = -24; col <= 24; col++, n++)
            {
                var bar = Bar(new Vector3(col * 0.83f, 0.4f + (n % 5) * 0.55f, row * 1.3f), fill: (n * 37 % 100) / 100f, outlined: n % 3 == 0, picture: n % 5 == 0);
                bar.transform.localEulerAngles = new Vector3(n * 7 % 40 - 20, n * 53 % 360, 0);
            }
        t.Host.Tick();

        SceneRendererWindow.Run(Width, Height, "world canvas view test", scene =>
        {
            using var textures = new TextureLibrary();
            var ui = UiRenderer.For(t.Engine);
            ui.TextureFor = key => textures.Get(key);
            ui.WorldElementsAllDrawn = true;
            var all = Draw(scene, t.Engine, ui, oneCornerAtATime: false);
            Assert.Equal(0, ui.WorldElementsLeftOut);
            ui.WorldElementsAllDrawn = false;
            var tested = Draw(scene, t.Engine, ui, oneCornerAtATime: false);
            int leftOut = ui.WorldElementsLeftOut;
            var none = DrawWithoutBars(scene, t.Engine);
            int barPixels = 0, differ = 0;
            for (int i = 0; i < all.Length; i++)
            {
                if (!all[i].Equals(none[i])) barPixels++;
                if (!all[i].Equals(tested[i])) differ++;
            }
            Assert.True(barPixels > 5000, $"only {barPixels} pixels show bars: the bars are not drawn");
            Assert.Equal(0, differ);
            Assert.True(leftOut > n / 2, $"only {leftOut} of {2 * n} bar layers were left out: the view test does not work");
        });
    }

    /// <summary>An engine at the quality given, with a grass ground and a camera looking over it from behind.</summary>
    static TempEngine GrassField(int quality)
    {
        var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        t.Engine.Quality.Level = quality;
        var cam = GrassStage.Build(groundScale: 4, tiling: 4).gameObject;
        cam.transform.localPosition = new Vector3(0, 4, -11);
        cam.transform.LookAt(new Vector3(0, 1.5f, 2));
        return t;
    }

    static Raylib_cs.Color[] Draw(Render.Scene.SceneRenderer scene, Engine engine, UiRenderer ui, bool oneCornerAtATime)
    {
        ui.WorldCanvasesOneCornerAtATime = oneCornerAtATime;
        Raylib_cs.Color[] picture = [];
        // The first frames settle the renderer's own caches.
        for (int i = 0; i < 3; i++)
            picture = SceneRendererWindow.Picture(() =>
            {
                scene.Draw(engine, Width, Height);
                UiRenderer.Draw(engine);
            });
        return picture;
    }

    static Raylib_cs.Color[] DrawWithoutBars(Render.Scene.SceneRenderer scene, Engine engine)
    {
        var bars = engine.FindObjectsOfType<Canvas>().Select(c => c.gameObject).ToList();
        foreach (var b in bars) b.SetActive(false);
        try
        {
            return SceneRendererWindow.Picture(() => scene.Draw(engine, Width, Height));
        }
        finally
        {
            foreach (var b in bars) b.SetActive(true);
        }
    }

    static GameObject Bar(Vector3 at, float fill, bool outlined, bool picture)
    {
        var go = new GameObject("Bar");
        go.transform.localPosition = at;
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        go.transform.localEulerAngles = new Vector3(0, 12, 0);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(90, 22);
        Layer(go, "Back", Vector2.Zero, new Platform.Core.Color(0f, 0f, 0f, 0.69f), null);
        var front = Layer(go, "Fill", new Vector2(-4, -4), new Platform.Core.Color(0.3f, 0.85f, 0.39f), picture ? "coin" : null);
        front.type = ImageType.Filled;
        front.fillMethod = FillMethod.Horizontal;
        front.fillAmount = fill;
        if (outlined)
        {
            var o = front.gameObject.AddComponent<Outline>();
            o.effectColor = new Platform.Core.Color(1f, 0.84f, 0.29f, 0.8f);
            o.effectDistance = new Vector2(3f, -3f);
        }
        return go;
    }

    static Image Layer(GameObject bar, string name, Vector2 sizeDelta, Platform.Core.Color colour, string? sprite)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bar.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = sizeDelta;
        var image = go.AddComponent<Image>();
        image.color = colour;
        if (sprite is not null) image.sprite = new Sprite { texture = sprite };
        return image;
    }
}
