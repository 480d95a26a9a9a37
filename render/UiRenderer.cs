using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.UI;
using Warline.Render.Scene;
using Color = Raylib_cs.Color;
using Image = Warline.Platform.UI.Image;
using Rect = Warline.Platform.UI.Rect;

namespace Warline.Render;

/// <summary>
/// Draws the interface over the 3D scene: world-space canvases in 3D at their transforms (depth tested against the
/// scene), then the screen-space canvases by sorting order, an open drop-down list, and the immediate-mode GUI.
/// Pictures and fonts come from <see cref="TextureFor"/> and <see cref="FontFor"/> when the drawing side provides
/// them; until then images are plain colour and text uses the built-in font.
/// </summary>
internal sealed unsafe class UiRenderer
{
    /// <summary>The engine's interface renderer: its pictures, fonts and text layouts belong to that engine's window.</summary>
    public static UiRenderer For(Engine engine) => engine.Services.GetOrAdd<UiRenderer>();

    /// <summary>Draws the engine's interface with its own renderer.</summary>
    public static void Draw(Engine engine) => For(engine).DrawAll(engine);

    /// <summary>The texture for a sprite's key ("coin", "portrait/spearman"), or null to draw the plain colour.</summary>
    internal Func<string, Texture2D?>? TextureFor;

    /// <summary>The font for a pixel size and weight, with its letter spacing; null uses the built-in font.</summary>
    internal Func<float, bool, (Font font, float spacing)>? FontFor;

    const int Quads = 0x0007;

    readonly List<UiRendererVertex> vertices = new();
    readonly UiRendererWorldBatch worldBatch = new();

    /// <summary>Draws world-space canvases through the library's immediate calls, as before the batch: pictures compare the two.</summary>
    internal bool WorldCanvasesOneCornerAtATime;

    /// <summary>Draws every world-space element, in view or not, as before the view test: pictures compare the two.</summary>
    internal bool WorldElementsAllDrawn;

    /// <summary>World-space elements the last frame left out because they lay wholly outside the view.</summary>
    internal int WorldElementsLeftOut { get; private set; }

    /// <summary>Draws a rectangle's outline as four shifted copies of it, as before the pieces: pictures compare the two.</summary>
    internal bool OutlinesAsFourCopies;

    readonly List<(Rect piece, float alpha)> outlinePieces = new();
    readonly List<Text> worldLabels = new();
    readonly List<UiRendererVertex> pieceVertices = new();
    readonly UiRendererTextCache textCache = new();
    readonly Vector2[] outlineOffsets = new Vector2[4];
    readonly List<string> guiLines = new();
    Font currentFont;
    float currentSpacing;
    readonly Func<string, float> measure;

    readonly Action<RectTransform> drawWorldElement;

    public UiRenderer()
    {
        measure = s => Raylib.MeasureTextEx(currentFont, s, currentSize, currentSpacing).X;
        drawWorldElement = DrawWorldElement;
    }

    float currentSize;

    /// <summary>Set by <see cref="DrawInScene"/>: this frame's layout is done and its world-space canvases drawn.</summary>
    bool drawnInScene;

    /// <summary>
    /// Lays the interface out and draws the world-space canvases while the scene's own picture is being drawn,
    /// through the scene's matrices: the picture's depth is there only then, and it alone hides a bar behind what
    /// stands in front of it.
    /// </summary>
    internal void DrawInScene(Engine engine, Matrix4x4 projection, Matrix4x4 view)
    {
        drawnInScene = true;
        LayOutAndDrawWorldCanvases(engine.Ui, projection, view);
    }

    void DrawAll(Engine engine)
    {
        var ui = engine.Ui;
        float height = engine.ScreenSize.Y;
        Rlgl.DisableBackfaceCulling();
        if (!drawnInScene) LayOutAndDrawWorldCanvases(ui);
        drawnInScene = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay || !canvas.rootAtLayout) continue;
            var laid = canvas.drawOrder;
            for (int i = 0; i < laid.Count; i++) DrawElement(ui, laid[i], height, world: false);
        }
        // World-space labels go on top, at their projected place (raylib text is flat on the screen). They were
        // picked out while their canvases were drawn: a battle's thousand bars need not be searched for text again.
        foreach (var text in worldLabels)
            if (text.isActiveAndEnabled && ui.IsShown(text.rectTransform)) DrawText(text, text.rectTransform, height);
        worldLabels.Clear();
        if (ui.Focused is { } focused && ui.IsShown(focused.rectTransform)) DrawFocusRing(focused, height);
        if (ui.OpenDropdown is { } open) DrawOpenList(open, height);
        foreach (var command in ui.GuiCommands) DrawGui(command);
        textCache.Trim();
        TextDrawer.NextFrame();
    }

    // ---- World-space canvases ------------------------------------------------------------------

    // Without a scene drawn first there is no depth to test against, but the bars still go where the camera sees them.
    void LayOutAndDrawWorldCanvases(UiSystem ui)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            ui.Layout();
            return;
        }
        var screen = Engine.Current.ScreenSize;
        float aspect = screen.Y <= 0 ? 1f : screen.X / screen.Y;
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 0.01f, cam.farClipPlane);
        LayOutAndDrawWorldCanvases(ui, GlSpace.Perspective(cam.fieldOfView, aspect, near, far), GlSpace.View(cam.transform.position, cam.transform.rotation));
    }

    // The layout hands over each element of a world-space canvas as it places it, in draw order, and it is drawn
    // there and then: a battle's thousands of bars are each read once, while they are still at hand in the
    // processor's cache, instead of a second walk over all of them.
    void LayOutAndDrawWorldCanvases(UiSystem ui, Matrix4x4 projection, Matrix4x4 view)
    {
        worldLabels.Clear();
        WorldElementsLeftOut = 0;
        view3d = Frustum.From(GlSpace.Multiply(projection, view));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Pushing the model-view would switch raylib to its separate transform; saving it keeps things plain.
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixModelView(view);
        Rlgl.DisableBackfaceCulling();
        // The scene hides a bar behind a unit, but the flat layers of one canvas lie in one plane: they paint
        // over each other in draw order instead of fighting in the depth buffer.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        ui.Layout(drawWorldElement);
        worldBatch.Draw(view, projection);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(savedView);
    }

    // ---- Elements ------------------------------------------------------------------------------

    void DrawElement(UiSystem ui, RectTransform rt, float screenHeight, bool world)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        var outline = go.GetComponent<Outline>();
        bool outlined = outline is not null && outline.isActiveAndEnabled;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image image when image.isActiveAndEnabled:
                    DrawImage(image, rt, screenHeight, world, outlined ? outline : null);
                    break;
                case Text text when text.isActiveAndEnabled && world:
                    worldLabels.Add(text);
                    break;
                case Text text when text.isActiveAndEnabled && ui.IsShown(rt):
                    DrawText(text, rt, screenHeight, outlined ? outline : null);
                    break;
            }
        }
    }

    // An element of a world-space canvas, just laid out (so active): a battle has a bar over every unit, so its
    // parts come from the layout and one look at its components, and an element wholly outside the view is left
    // out, as the drawing library would clip all of it away anyway.
    void DrawWorldElement(RectTransform rt)
    {
        var comps = rt.gameObject.Components;
        Outline? outline = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Outline o && !o.IsDestroyed) { outline = o; break; }
        if (outline is not null && !outline.enabled) outline = null;
        bool culled = false, tested = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image image when image.enabled && !image.IsDestroyed:
                    if (!tested)
                    {
                        tested = true;
                        culled = !WorldElementsAllDrawn && !InView(rt, outline);
                        if (culled) WorldElementsLeftOut++;
                    }
                    if (!culled) DrawImage(image, rt, 0f, world: true, outline);
                    break;
                case Text text when text.enabled && !text.IsDestroyed:
                    worldLabels.Add(text);
                    break;
            }
        }
    }

    Frustum view3d;

    // Everything an element draws lies inside its rectangle grown by its outline's reach.
    bool InView(RectTransform rt, Outline? outline)
    {
        var r = rt.layoutRect;
        if (outline is not null)
        {
            float dx = MathF.Abs(outline.effectDistance.X), dy = MathF.Abs(outline.effectDistance.Y);
            r = new Rect(r.x - dx, r.y - dy, r.width + 2f * dx, r.height + 2f * dy);
        }
        ref readonly var m = ref rt.layoutMatrix;
        var a = GlSpace.Point(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m));
        var b = GlSpace.Point(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m));
        var c = GlSpace.Point(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m));
        var d = GlSpace.Point(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m));
        var centre = (a + b + c + d) * 0.25f;
        float radius = MathF.Sqrt(MathF.Max(MathF.Max(Vector3.DistanceSquared(a, centre), Vector3.DistanceSquared(b, centre)),
            MathF.Max(Vector3.DistanceSquared(c, centre), Vector3.DistanceSquared(d, centre))));
        // A hair of slack: a corner on a plane must not be lost to rounding.
        return view3d.Intersects(centre, radius * 1.001f + 1e-4f);
    }

    void DrawImage(Image image, RectTransform rt, float screenHeight, bool world, Outline? outline)
    {
        uint texture = Rlgl.GetTextureIdDefault();
        var area = rt.layoutRect;
        if (image.sprite is { } sprite && TextureFor?.Invoke(sprite.texture) is { } tex)
        {
            texture = tex.Id;
            if (image.preserveAspect && tex.Width > 0 && tex.Height > 0) area = Fit(area, tex.Width / (float)tex.Height);
        }
        vertices.Clear();
        UiRendererGeometry.Image(area, image.type, image.fillMethod, image.fillAmount, image.fillOrigin, image.fillClockwise, vertices);
        if (vertices.Count == 0) return;
        var m = rt.layoutMatrix;
        if (outline is not null) DrawOutline(outline, image, texture, m, screenHeight, world);
        Emit(vertices, m, Vector2.Zero, ToColor(image.drawColor), texture, screenHeight, world);
    }

    // The outline follows the element's shape, not the picture's, so it is drawn untextured.
    void DrawOutline(Outline outline, Image image, uint texture, in Matrix4x4 m, float screenHeight, bool world)
    {
        var oc = outline.effectColor;
        oc.a *= image.drawColor.a;
        uint plain = Rlgl.GetTextureIdDefault();
        if (!OutlinesAsFourCopies && UiRendererGeometry.IsRectangle(vertices, out var shape))
        {
            // A rectangle's four shifted copies, drawn as the pieces where they overlap, each blended once: nearly a
            // quarter of the pixels for the same picture. An opaque plain element hides the middle altogether.
            bool hidden = texture == plain && image.drawColor.a >= 1f;
            UiRendererGeometry.OutlinePieces(shape, outline.effectDistance, oc.a, hidden, outlinePieces);
            foreach (var (piece, alpha) in outlinePieces)
            {
                pieceVertices.Clear();
                UiRendererGeometry.Image(piece, ImageType.Simple, FillMethod.Horizontal, 1f, 0, true, pieceVertices);
                var c = oc;
                c.a = alpha;
                Emit(pieceVertices, m, Vector2.Zero, ToColor(c), plain, screenHeight, world);
            }
            return;
        }
        var d = outline.effectDistance;
        outlineOffsets[0] = new Vector2(d.X, d.Y);
        outlineOffsets[1] = new Vector2(-d.X, d.Y);
        outlineOffsets[2] = new Vector2(d.X, -d.Y);
        outlineOffsets[3] = new Vector2(-d.X, -d.Y);
        foreach (var offset in outlineOffsets) Emit(vertices, m, offset, ToColor(oc), plain, screenHeight, world);
    }

    // The largest rectangle of the picture's proportions centred inside the element.
    static Rect Fit(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }

    void Emit(List<UiRendererVertex> vertices, in Matrix4x4 m, Vector2 offset, Color c, uint texture, float screenHeight, bool world)
    {
        if (world && !WorldCanvasesOneCornerAtATime)
        {
            for (int i = 0; i + 2 < vertices.Count; i += 3)
                worldBatch.Triangle(texture, c, WorldCorner(vertices[i], m, offset), Uv(vertices[i]),
                    WorldCorner(vertices[i + 1], m, offset), Uv(vertices[i + 1]), WorldCorner(vertices[i + 2], m, offset), Uv(vertices[i + 2]));
            return;
        }
        // Each triangle goes in as a quad with its last corner twice: the batch stays in the quad mode that text and
        // pictures use, because switching the batch's mode drops the texture it was given.
        Rlgl.CheckRenderBatchLimit(vertices.Count / 3 * 4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < vertices.Count; i += 3)
        {
            Corner(vertices[i], m, offset, screenHeight, world);
            Corner(vertices[i + 1], m, offset, screenHeight, world);
            Corner(vertices[i + 2], m, offset, screenHeight, world);
            Corner(vertices[i + 2], m, offset, screenHeight, world);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector3 WorldCorner(UiRendererVertex v, in Matrix4x4 m, Vector2 offset)
    {
        var p = Vector3.Transform(new Vector3(v.position + offset, 0f), m);
        return new Vector3(p.X, p.Y, -p.Z);
    }

    static Vector2 Uv(UiRendererVertex v) => new(v.uv.X, 1f - v.uv.Y);

    static void Corner(UiRendererVertex v, in Matrix4x4 m, Vector2 offset, float screenHeight, bool world)
    {
        var p = Vector3.Transform(new Vector3(v.position + offset, 0f), m);
        Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
        if (world) Rlgl.Vertex3f(p.X, p.Y, -p.Z);
        else Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    // ---- Text ----------------------------------------------------------------------------------

    void UseFont(float size, bool bold)
    {
        currentSize = MathF.Max(1f, size);
        if (FontFor is not null)
        {
            (currentFont, currentSpacing) = FontFor(currentSize, bold);
            return;
        }
        currentFont = Raylib.GetFontDefault();
        currentSpacing = currentSize / 10f;   // the built-in font's own spacing rule
    }

    void DrawText(Text text, RectTransform rt, float screenHeight, Outline? outline = null)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var r = rt.ScreenRect;
        var local = rt.rect;
        float scale = local.height > 0f ? r.height / local.height : 1f;
        UseFont(text.fontSize * scale, text.bold);
        var e = textCache.Get(text, text.text, currentSize, r.width, text.wrapping, (nint)currentFont.Texture.Id, currentSpacing, measure);
        var colour = ToColor(text.drawColor);
        if (outline is not null)
        {
            var oc = outline.effectColor;
            oc.a *= text.drawColor.a;
            var d = outline.effectDistance * scale;
            var c = ToColor(oc);
            DrawLines(e, r, screenHeight, text.alignment, text.lineSpacing, new Vector2(d.X, -d.Y), c, text.bold);
            DrawLines(e, r, screenHeight, text.alignment, text.lineSpacing, new Vector2(-d.X, -d.Y), c, text.bold);
            DrawLines(e, r, screenHeight, text.alignment, text.lineSpacing, new Vector2(d.X, d.Y), c, text.bold);
            DrawLines(e, r, screenHeight, text.alignment, text.lineSpacing, new Vector2(-d.X, d.Y), c, text.bold);
        }
        DrawLines(e, r, screenHeight, text.alignment, text.lineSpacing, Vector2.Zero, colour, text.bold);
    }

    // Lines inside a screen rectangle (origin bottom left) by alignment; raylib draws from the top left.
    void DrawLines(UiRendererTextCache.Entry e, Rect r, float screenHeight, TextAnchor alignment, float lineSpacing, Vector2 offset, Color colour, bool bold)
    {
        float lineHeight = currentSize * 1.15f * (lineSpacing <= 0f ? 1f : lineSpacing);
        float total = lineHeight * (e.lines.Count - 1) + currentSize;
        float top = screenHeight - r.yMax;
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float y = row switch { 0 => top, 1 => top + (r.height - total) * 0.5f, _ => top + r.height - total };
        bool fakeBold = bold && FontFor is null;
        for (int i = 0; i < e.lines.Count; i++)
        {
            float w = e.widths[i];
            float x = column switch { 0 => r.x, 1 => r.x + (r.width - w) * 0.5f, _ => r.xMax - w };
            var at = new Vector2(MathF.Round(x + offset.X), MathF.Round(y + offset.Y));
            fixed (byte* p = e.lines[i])
            {
                Raylib.DrawTextEx(currentFont, (sbyte*)p, at, currentSize, currentSpacing, colour);
                if (fakeBold) Raylib.DrawTextEx(currentFont, (sbyte*)p, at + new Vector2(1, 0), currentSize, currentSpacing, colour);
            }
            y += lineHeight;
        }
    }

    // The keyboard focus must be plain to see: a ring just outside the element.
    void DrawFocusRing(Selectable s, float screenHeight)
    {
        var r = s.rectTransform.ScreenRect;
        var ring = new Rectangle(r.x - 3f, screenHeight - r.yMax - 3f, r.width + 6f, r.height + 6f);
        Raylib.DrawRectangleLinesEx(ring, 2f, ToColor(s.focusRingColor));
    }

    // ---- Drop-down list and the GUI pass -------------------------------------------------------

    void DrawOpenList(Dropdown d, float screenHeight)
    {
        var list = d.ListScreenRect;
        Raylib.DrawRectangleRec(ToRaylib(list, screenHeight), ToColor(d.listColor));
        Raylib.DrawRectangleLinesEx(ToRaylib(list, screenHeight), 1f, new Color(0, 0, 0, 90));
        var caption = d.captionText;
        float scale = d.rectTransform.rect.height > 0f ? d.rectTransform.ScreenRect.height / d.rectTransform.rect.height : 1f;
        UseFont((caption?.fontSize ?? 14) * scale, false);
        var textColour = ToColor(d.itemTextColor);
        for (int i = 0; i < d.options.Count; i++)
        {
            var item = d.ItemScreenRect(i);
            var box = ToRaylib(item, screenHeight);
            if (i == d.highlightedItem) Raylib.DrawRectangleRec(box, ToColor(d.itemHighlightColor));
            float pad = MathF.Max(4f, item.height * 0.2f), mark = item.height * 0.25f;
            if (i == d.value)
                Raylib.DrawRectangleRec(new Rectangle(box.X + pad, box.Y + (box.Height - mark) * 0.5f, mark, mark), ToColor(d.itemCheckColor));
            // Every entry's text starts after the mark's place, chosen or not, so the column stays straight.
            float indent = pad * 2f + mark;
            var option = d.options[i] ?? "";
            var e = textCache.Get(option, option, currentSize, item.width - indent - pad, false, (nint)currentFont.Texture.Id, currentSpacing, measure);
            var inner = new Rect(item.x + indent, item.y, item.width - indent - pad, item.height);
            DrawLines(e, inner, screenHeight, TextAnchor.MiddleLeft, 1f, Vector2.Zero, textColour, false);
        }
    }

    void DrawGui(GuiCommand command)
    {
        var style = command.style;
        var r = command.rect;
        // GUI space already has its origin at the top left, as raylib does.
        var box = new Rectangle(r.x, r.y, r.width, r.height);
        if (command.kind == GuiCommandKind.Box)
        {
            if (style.background.a > 0f) Raylib.DrawRectangleRec(box, ToColor(style.background));
            if (style.borderWidth > 0f && style.border.a > 0f) Raylib.DrawRectangleLinesEx(box, style.borderWidth, ToColor(style.border));
        }
        if (string.IsNullOrEmpty(command.text)) return;
        UseFont(style.fontSize, false);
        var lines = guiLines;
        UiRendererTextLayout.Wrap(command.text, r.width, true, measure, lines);
        int row = (int)style.alignment / 3, column = (int)style.alignment % 3;
        float lineHeight = currentSize * 1.15f;
        float total = lineHeight * (lines.Count - 1) + currentSize;
        float y = row switch { 0 => r.y + 2f, 1 => r.y + (r.height - total) * 0.5f, _ => r.yMax - total - 2f };
        foreach (var line in lines)
        {
            float w = measure(line);
            float x = column switch { 0 => r.x + 2f, 1 => r.x + (r.width - w) * 0.5f, _ => r.xMax - w - 2f };
            Raylib.DrawTextEx(currentFont, line, new Vector2(MathF.Round(x), MathF.Round(y)), currentSize, currentSpacing, ToColor(style.textColor));
            y += lineHeight;
        }
    }

    static Rectangle ToRaylib(Rect r, float screenHeight) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    static Color ToColor(Platform.Core.Color c) =>
        new((byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));
}
