/*
 * Draw runs a frame: it tidies the layout cache, has DrawOrder fill the world and interface lists,
 * settles which object is pressed, then passes objects with their matrices to DrawObject, whose
 * image, label and caret methods queue quads in one shared batch. Matrices multiply row vectors,
 * so products read left to right from local units to framebuffer pixels. The engine, window matrix
 * and press transform sit in fields that Draw sets before the helpers read them. Text layouts are
 * kept per label and rebuilt only when their inputs change or fallback faces arrive. For a
 * capture, SettleFallbacks follows a Draw, and true calls for another.
 */
using System.Numerics;
using Kestrano.Desktop.Fonts;
using Kestrano.Runtime;
using Raylib_cs;
using RColor = Kestrano.Runtime.Color;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Draws the runtime's scene into the letterboxed canvas: the world through the camera, then the user interface,
/// in the runtime's draw order. Every object is drawn through the 2D projection of its world matrix, so a turn
/// about x or y shows as a cosine-scaled height or width, and a zero scale hides it. Shapes and glyphs are made
/// at the size they appear on screen.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float HoverLighten = 0.10f;
    private const float TileHoverLighten = 0.16f;
    private const float PressDarken = 0.12f;
    private const float PressScale = 0.96f;
    private const int MaxSpareLayouts = 256;

    private readonly FontSet _fonts;
    private readonly GlyphAtlasCache _atlases;
    private readonly List<SceneObject> _world = new();
    private readonly List<SceneObject> _ui = new();
    /// <summary>
    /// Runs parallel to _ui: the entry at i is the index just past the last descendant of _ui[i],
    /// which lets Draw jump over a hidden panel.
    /// </summary>
    private readonly List<int> _uiEnds = new();
    /// <summary>
    /// Scratch shared by fills, outlines and the caret; clear it before filling, and Emit it before
    /// the next shape is made.
    /// </summary>
    private readonly List<ShapeVertex> _triangles = new();
    private readonly ShapeTessellator _tessellator = new();
    private readonly QuadBatch _batch = new();
    private readonly Dictionary<Label, CachedLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _stale = new();
    // Layouts of labels that are gone, for the labels that come next (tiles and their texts come and go with
    // every question), so that drawing a new label allocates nothing once the game has warmed up.
    private readonly Stack<CachedLayout> _spareLayouts = new();
    private readonly PictureTextures _pictures = new();
    private Scene? _layoutScene;
    private Engine? _engine;
    private SceneObject? _pressed;
    private Matrix3x2 _pressTransform;
    private Matrix3x2 _toWindow;

    public SceneRenderer(FontSet fonts, GlyphAtlasCache atlases)
    {
        _fonts = fonts;
        _atlases = atlases;
    }

    public GlyphAtlasCache Atlases => _atlases;

    /// <param name="box">The canvas in the framebuffer, in its pixels.</param>
    /// <param name="framebufferHeight">The framebuffer's height in pixels (scissor rectangles count from its bottom).</param>
    public void Draw(Engine engine, Letterbox box, int framebufferHeight, long frame)
    {
        _engine = engine;
        _atlases.BeginFrame(frame);
        if (!ReferenceEquals(engine.Scene, _layoutScene))
        {
            // Labels of the previous scene will not be drawn again, so their layouts go to the
            // spare stack before the cache is emptied.
            foreach (var cached in _layouts.Values) Spare(cached);
            _layouts.Clear();
            _layoutScene = engine.Scene;
        }
        else if (frame % 60 == 0) DropGoneLayouts();
        // Faces found for characters that had none: the texts that waited for them are laid out again.
        if (_fonts.Fallback.Collect()) ForgetLayouts();

        DrawOrder.Collect(engine.Scene, _world, _ui, _uiEnds);
        var toWindow = box.CanvasToWindow;
        _toWindow = toWindow;
        PreparePress(engine, toWindow);
        // The window matrix flips y and objects may be mirrored, so triangles arrive with either
        // winding; culling would drop some of them.
        Rlgl.DisableBackfaceCulling();
        // In framebuffer pixels: raylib's own scissor call rescales by the display's factor on some systems.
        Rlgl.DrawRenderBatchActive();
        // The flush just above sends quads queued earlier, so the scissor cuts only what this
        // method draws.
        Rlgl.EnableScissorTest();
        // The box counts y from the top and the scissor from the bottom: a box at 100, 800 high,
        // in a framebuffer of 1001 gives 1001 - 900 = 101.
        Rlgl.Scissor(box.X, framebufferHeight - (box.Y + box.Height), box.Width, box.Height);
        var worldToCanvas = engine.Camera.WorldToCanvasMatrix;
        foreach (var o in _world) DrawObject(o, Flatten(o.Transform.WorldMatrix * worldToCanvas) * toWindow);
        for (int i = 0; i < _ui.Count; i++)
        {
            var o = _ui[i];
            // A panel hidden by a zero scale draws nothing, nor does anything in it: passed over whole.
            var scale = o.Transform.LocalScale;
            if (scale.X == 0f || scale.Y == 0f)
            {
                // One less than the end, because the loop adds one: a hidden panel at 3 whose end
                // is 7 sets i to 6, and 7 comes next.
                i = _uiEnds[i] - 1;
                continue;
            }
            // Interface matrices are already in canvas units, so the camera has no part here.
            DrawObject(o, Flatten(o.Transform.WorldMatrix) * toWindow);
        }
        // The batch must be closed and flushed while the scissor is still on, or the last quads
        // would be drawn over the bars.
        _batch.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Keeps the x and y parts of the matrix and drops depth: a turn of 60 degrees about y leaves
    /// M11 at 0.5, so the object is drawn half as wide.
    /// </summary>
    private static Matrix3x2 Flatten(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>
    /// Runs before any object is drawn, since UnderPressed and Tinted compare against _pressed. The
    /// shrink is about the object's own origin in window pixels: a point 100 pixels from it ends up
    /// 96 away.
    /// </summary>
    private void PreparePress(Engine engine, Matrix3x2 toWindow)
    {
        _pressed = null;
        if (engine.Input.PressedObject is not { } p || PressLook.Of(p, engine.Input) != PressState.Pressed) return;
        var m = p.IsUi ? Flatten(p.Transform.WorldMatrix) * toWindow : Flatten(p.Transform.WorldMatrix * engine.Camera.WorldToCanvasMatrix) * toWindow;
        var centre = Vector2.Transform(Vector2.Zero, m);
        _pressed = p;
        _pressTransform = Matrix3x2.CreateScale(PressScale, centre);
    }

    /// <summary>
    /// Walks up the parents, so the text and icons inside a pressed button shrink together with it.
    /// </summary>
    private bool UnderPressed(SceneObject o)
    {
        if (_pressed == null) return false;
        for (var a = o; a != null; a = a.Parent)
            if (ReferenceEquals(a, _pressed)) return true;
        return false;
    }

    private void DrawObject(SceneObject o, Matrix3x2 m)
    {
        // A determinant near zero means the object is flattened to a line or a point, by a zero
        // scale or by being turned edge-on.
        if (MathF.Abs(m.GetDeterminant()) < 1e-6f) return;
        // Multiplied last because the press transform is in window pixels; children thus shrink
        // about the pressed object's centre and not their own.
        if (UnderPressed(o)) m *= _pressTransform;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            // A PictureWidget is an ImageWidget and takes the first case; DrawImage adds its
            // picture on top of the shape.
            switch (c)
            {
                case ImageWidget img: DrawImage(o, img, m); break;
                case Label label: DrawLabel(o, label, m); break;
                case InputField field: DrawCaret(field); break;
            }
        }
    }

    /// <summary>
    /// The lengths of the transformed unit axes, the larger one winning, so text squeezed along one
    /// axis is still rasterised finely enough for the other.
    /// </summary>
    private static float PixelsPerUnit(Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    private static Vector2 PixelsPerUnitXY(Matrix3x2 m) => new(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    private void DrawImage(SceneObject o, ImageWidget img, Matrix3x2 m)
    {
        var size = o.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        var top = Tinted(o, img.Color);
        var bottom = img.GradientBottom is { } g ? Tinted(o, g) : top;
        var ppu = PixelsPerUnitXY(m);
        // Either end being visible is enough, so a gradient that fades out to clear is still
        // drawn.
        if (top.A > 0f || bottom.A > 0f)
        {
            _triangles.Clear();
            _tessellator.Fill(img.Shape, size, img.CornerRadius, img.FillMethod, img.FillAmount, ppu, _triangles);
            Emit(m, top, bottom, size.Y);
        }
        if (img.OutlineWidth > 0f && img.OutlineColor.A > 0f)
        {
            _triangles.Clear();
            _tessellator.Outline(img.Shape, size, img.CornerRadius, img.OutlineWidth, img.FillMethod, img.FillAmount, ppu, _triangles);
            var oc = Tinted(o, img.OutlineColor);
            Emit(m, oc, oc, size.Y);
        }
        if (img is PictureWidget picture) DrawPicture(picture, size, m);
    }

    private void DrawPicture(PictureWidget picture, Vector2 size, Matrix3x2 m)
    {
        // Without a loaded texture only the shape behind the picture shows.
        if (!_pictures.TryGet(picture, out var tex)) return;
        var (tl, bl, br, tr) = PictureTextures.Fit(size, tex.Width, tex.Height);
        _batch.Use(tex.Id);
        _batch.Quad(Vector2.Transform(tl, m), Vector2.Transform(bl, m), Vector2.Transform(br, m), Vector2.Transform(tr, m),
            Vector2.Zero, Vector2.One, RColor.White);
    }

    /// <summary>Buttons and tiles show that they can be pressed: lighter under the pointer, darker while held, faded when off.</summary>
    private RColor Tinted(SceneObject o, RColor c)
    {
        if (_engine == null) return c;
        switch (PressLook.Of(o, _engine.Input))
        {
            case PressState.Off: return c with { A = c.A * 0.5f };
            // Black takes the colour's own alpha, so the blend darkens without changing opacity: a
            // channel of 0.5 becomes 0.44.
            case PressState.Pressed when ReferenceEquals(_pressed, o): return RColor.Lerp(c, RColor.Black with { A = c.A }, PressDarken);
            case PressState.Hovered: return RColor.Lerp(c, RColor.White with { A = c.A }, o.IsUi ? HoverLighten : TileHoverLighten);
            default: return c;
        }
    }

    private void Emit(Matrix3x2 m, RColor top, RColor bottom, float height)
    {
        if (_triangles.Count == 0) return;
        // raylib's default texture is plain white, so the vertex colours come through unchanged.
        _batch.Use(Rlgl.GetTextureIdDefault());
        bool gradient = top != bottom;
        float half = height / 2f;
        for (int i = 0; i + 2 < _triangles.Count; i += 3)
        {
            var a = _triangles[i];
            var b = _triangles[i + 1];
            var c = _triangles[i + 2];
            _batch.Triangle(Vector2.Transform(a.Position, m), Vector2.Transform(b.Position, m), Vector2.Transform(c.Position, m),
                Shade(top, bottom, a, half, gradient), Shade(top, bottom, b, half, gradient), Shade(top, bottom, c, half, gradient));
        }
    }

    private static RColor Shade(RColor top, RColor bottom, ShapeVertex v, float half, bool gradient)
    {
        // Maps local y to the blend: at height 100, y = 25 gives 75 / 100, three quarters of the
        // top colour. The clamp holds soft-edge vertices that lie just outside the shape, and a
        // zero height skips the division.
        var c = !gradient || half <= 0f ? top : RColor.Lerp(bottom, top, Math.Clamp((v.Position.Y + half) / (2f * half), 0f, 1f));
        return v.Coverage >= 1f ? c : c with { A = c.A * v.Coverage };
    }

    /// <summary>
    /// The returned layout belongs to the cache and is rebuilt in place, so use it at once and
    /// don't hold on to it. A spare entry is always built anew before use.
    /// </summary>
    private TextLayout LayoutOf(Label label, float width)
    {
        if (!_layouts.TryGetValue(label, out var cached))
        {
            cached = _spareLayouts.Count > 0 ? _spareLayouts.Pop() : new CachedLayout();
            _layouts[label] = cached;
        }
        else if (cached.Matches(label, width)) return cached.Layout;
        cached.Layout.Build(label.Text, _fonts, label.Font, label.FontSize, label.RichText, label.WordWrap, label.Alignment, width, label.LineSpacing, label.Ellipsis);
        cached.Remember(label, width);
        return cached.Layout;
    }

    private void DrawLabel(SceneObject o, Label label, Matrix3x2 m)
    {
        if (label.Text.Length == 0 || label.FontSize <= 0f || label.Color.A <= 0f && !label.RichText) return;
        var layout = LayoutOf(label, o.Size.X);
        if (layout.Glyphs.Count == 0) return;
        float fontSize = label.FontSize;
        float pixels = fontSize * PixelsPerUnit(m);
        if (pixels < 1.5f) return;
        bool axisAligned = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;
        float sx = m.M11, sy = m.M22;
        foreach (var g in layout.Glyphs)
        {
            // The label's alpha multiplies the tag's, so fading a label fades its tagged words
            // too.
            var color = g.Color is { } tag ? tag with { A = tag.A * label.Color.A } : label.Color;
            if (color.A <= 0f) continue;
            var atlas = _atlases.Lookup(g.Face, pixels, g.Codepoint);
            // Characters without a bitmap, such as spaces, draw nothing; the layout has already
            // left room for them.
            if (atlas == null || !atlas.TryGlyph(g.Codepoint, out var glyph) || glyph.Width == 0) continue;
            float a = atlas.PixelSize / fontSize; // atlas pixels per local unit
            const float pad = GlyphAtlas.Padding;
            // The font size covers the face's whole height, so an ascender of 800 in a height of
            // 1000 at size 20 puts the line's top 16 units above the baseline.
            float ascent = g.Face.File.Ascender / (float)g.Face.File.Height * fontSize;
            float left = g.X + (glyph.OffsetX - pad) / a;
            // Atlas offsets run down from the line's top while local y runs up, hence the
            // subtraction. The padding widens the quad and its texture coordinates alike, so the
            // glyph itself stays in place.
            float top = g.Baseline + ascent - (glyph.OffsetY - pad) / a;
            float w = (glyph.Width + 2 * pad) / a, h = (glyph.Height + 2 * pad) / a;
            float tw = atlas.TextureWidth, th = atlas.TextureHeight;
            var uvTl = new Vector2((glyph.X - pad) / tw, (glyph.Y - pad) / th);
            var uvBr = new Vector2((glyph.X + glyph.Width + pad) / tw, (glyph.Y + glyph.Height + pad) / th);
            _batch.Use(atlas.TextureId);
            var tl = Vector2.Transform(new Vector2(left, top), m);
            if (axisAligned && MathF.Abs(MathF.Abs(sx) / a - 1f) < 0.01f && MathF.Abs(MathF.Abs(sy) / a - 1f) < 0.01f)
            {
                // Shown at the atlas's own size: the glyph's pixels one to one, on the line's pixel row.
                tl = GlyphPlacement.AtAtlasSize(tl);
                // The window matrix makes sy negative for upright text, so the height comes out
                // positive, downwards; a mirrored label gets the opposite sign and stays mirrored.
                var size = new Vector2(MathF.Sign(sx) * (glyph.Width + 2 * pad), -MathF.Sign(sy) * (glyph.Height + 2 * pad));
                _batch.Quad(tl, tl + new Vector2(0, size.Y), tl + size, tl + new Vector2(size.X, 0), uvTl, uvBr, color);
            }
            else
            {
                _batch.Quad(tl, Vector2.Transform(new Vector2(left, top - h), m), Vector2.Transform(new Vector2(left + w, top - h), m),
                    Vector2.Transform(new Vector2(left + w, top), m), uvTl, uvBr, color);
            }
        }
    }

    private void DrawCaret(InputField field)
    {
        if (!field.IsFocused || field.TextLabel is not { } label || _engine == null) return;
        // Lit for the first half of each second, on unscaled time so that slowing or pausing the
        // game's clock doesn't stop the blinking.
        if (_engine.Time.UnscaledTime % 1.0 >= 0.5) return;
        var o = label.SceneObject;
        if (!o.ActiveInScene) return;
        // The caret is placed in the text label's space, so the label's matrix is built here
        // instead of using the field's.
        var lm = o.IsUi ? Flatten(o.Transform.WorldMatrix) : Flatten(o.Transform.WorldMatrix * _engine.Camera.WorldToCanvasMatrix);
        var layout = LayoutOf(label, o.Size.X);
        var faces = _fonts.Role(label.Font);
        var face = faces.Count > 0 ? faces[0] : null;
        if (face == null) return;
        float fs = label.FontSize;
        float asc = face.File.Ascender / (float)face.File.Height * fs, desc = face.File.Descender / (float)face.File.Height * fs;
        // Empty text has no end to stand at, so the caret goes where the alignment would start the
        // first letter.
        float x = layout.Glyphs.Count == 0 && label.Text.Length == 0
            ? label.Alignment switch { TextAlignment.Left => -o.Size.X / 2f, TextAlignment.Right => o.Size.X / 2f, _ => 0f }
            : layout.End.X;
        // For empty text the caret's top lands at half the font size: size 20 with an ascent of 16
        // gives a baseline of -6 and a top of 10.
        float baseline = layout.Glyphs.Count == 0 && label.Text.Length == 0 ? fs / 2f - asc : layout.End.Y;
        _triangles.Clear();
        float w = MathF.Max(2f, fs * 0.07f);
        var a = new Vector2(x + w * 0.5f, baseline + desc);
        var b = new Vector2(x + w * 1.5f, baseline + asc);
        _triangles.Add(new(a, 1f)); _triangles.Add(new(new Vector2(b.X, a.Y), 1f)); _triangles.Add(new(b, 1f));
        _triangles.Add(new(a, 1f)); _triangles.Add(new(b, 1f)); _triangles.Add(new(new Vector2(a.X, b.Y), 1f));
        Emit(lm * _toWindow, label.Color, label.Color, 0f);
    }

    /// <summary>
    /// For a frame about to be captured: waits (briefly) for the faces still being looked up, so the picture shows
    /// every character. True when one came and the frame must be drawn again.
    /// </summary>
    public bool SettleFallbacks()
    {
        // Nothing pending returns at once; otherwise this blocks the caller for up to two seconds.
        if (!_fonts.Fallback.Pending || !_fonts.Fallback.WaitAndCollect(TimeSpan.FromSeconds(2))) return false;
        ForgetLayouts();
        return true;
    }

    /// <summary>
    /// Entries stay in the cache and are only marked for rebuilding, so the next draw reuses their
    /// objects.
    /// </summary>
    private void ForgetLayouts()
    {
        foreach (var cached in _layouts.Values) cached.Forget();
    }

    private void DropGoneLayouts()
    {
        _stale.Clear();
        // Disabled or inactive labels lose their entry as well as destroyed ones, and get a new
        // one when drawn again.
        foreach (var l in _layouts.Keys)
            if (!l.IsActiveAndEnabled) _stale.Add(l);
        foreach (var l in _stale)
        {
            Spare(_layouts[l]);
            _layouts.Remove(l);
        }
    }

    /// <summary>
    /// The caller must also take the entry out of _layouts, or two labels would end up sharing one
    /// layout. Above the limit the layout is simply dropped.
    /// </summary>
    private void Spare(CachedLayout cached)
    {
        if (_spareLayouts.Count >= MaxSpareLayouts) return;
        cached.Forget();
        _spareLayouts.Push(cached);
    }

    /// <summary>
    /// Takes the atlas cache passed to the constructor down too, so its creator must not use it
    /// afterwards; the font set is left alone.
    /// </summary>
    public void Dispose()
    {
        _pictures.Dispose();
        _atlases.Dispose();
    }
}
