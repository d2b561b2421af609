using Raylib_cs;
using Varnel.Desktop.Rendering;
using RlColor = Raylib_cs.Color;
using Color = Varnel.Platform.Maths.Color;
using UiImage = Varnel.Platform.UI.Image;
using UiRect = Varnel.Platform.UI.Rect;

namespace Varnel.Desktop.Interface;

/// <summary>
/// Draws the interface model's draw list over the world, back to front: rounded shapes and
/// sprites, fills, labels with wrapping and alignment, drop shadows and outlines, the text
/// caret, the joystick, all clipped to scroll viewports. Layout and hit testing stay in the model.
/// Under an opaque shape, the parts of its shadow and border it hides are not drawn; outlined text
/// is one quad per glyph. What each frame queued is in <see cref="Stats"/>.
/// </summary>
public sealed class InterfaceRenderer : IDisposable
{
    private readonly FontCache fonts;
    private readonly TextureCache sprites;
    private readonly InterfaceShader shaders = new();
    private readonly InterfaceStats stats = new();
    private readonly ShapeSprites shapes;
    private readonly Shader radial;
    private readonly int locCentre, locAmount, locStart, locDirection;
    private readonly List<(int Start, int Length)> lines = new(16);
    private int screenH;
    private UiRect scissor;
    private bool scissorOn;
    private Text? caretText;
    private Vector2 caretAt;
    private float caretHeight;

    public InterfaceRenderer(TextureCache sprites, FontCache fonts)
    {
        this.fonts = fonts;
        this.sprites = sprites;
        sprites.Filter = TextureFilter.Bilinear;
        fonts.Stats = stats;
        shapes = new ShapeSprites(shaders, stats);
        radial = Raylib.LoadShaderFromMemory(null, ShaderSources.RadialFragment);
        locCentre = Raylib.GetShaderLocation(radial, "centre");
        locAmount = Raylib.GetShaderLocation(radial, "amount");
        locStart = Raylib.GetShaderLocation(radial, "startAngle");
        locDirection = Raylib.GetShaderLocation(radial, "direction");
    }

    public FontCache Fonts => fonts;

    public InterfaceStats Stats => stats;

    /// <summary>
    /// VARNEL_INTERFACE=unbaked draws every shape whole and text outlines as eight copies, as before
    /// they were baked: for comparing the cost and the look.
    /// </summary>
    public static bool Unbaked { get; set; } = Environment.GetEnvironmentVariable("VARNEL_INTERFACE") == "unbaked";

    /// <summary>Where raw images find the pictures of second cameras.</summary>
    public CameraTargets? Targets { get; set; }

    public void Draw(Runtime rt, WorldFrame world, int width, int height)
    {
        screenH = height;
        sprites.TakePaintedAhead();
        var es = rt.GetSystem<EventSystem>();
        var list = es.BuildDrawList();
        caretText = null;
        if (es.CurrentSelectedGameObject?.GetComponent<InputField>() is { CaretVisible: true } field) caretText = field.TextComponent;
        stats.BeginFrame(width, height);
        shaders.Begin();

        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            SetClip(item.Clipped, item.Clip);
            var go = item.Graphic.GameObject;
            var fill = SceneGatherer.ToRl(item.Color);
            var outline = go.GetComponent<Outline>() is { Enabled: true } o ? o : null;
            float grow = outline != null ? MathF.Max(outline.EffectDistance.X, outline.EffectDistance.Y) * item.Scale : 0f;
            var edge = outline != null ? Tint(outline.EffectColor, item.Color.A) : default;
            // An opaque shape hides most of its own border and drop shadow: those parts are not drawn.
            RoundedBox? fillCover = null, edgeCover = null;
            if (!Unbaked && item.Graphic is UiImage plain && IsPlainShape(plain))
            {
                if (fill.A == 255) fillCover = BoxOf(item, plain, 0f);
                if (outline != null && edge.A == 255) edgeCover = BoxOf(item, plain, grow);
            }
            if (go.GetComponent<Varnel.Platform.UI.Shadow>() is { Enabled: true } shadow)
            {
                var off = new Vector2(shadow.EffectDistance.X, -shadow.EffectDistance.Y) * item.Scale;
                var dark = Tint(shadow.EffectColor, item.Color.A);
                if (outline == null && fill.A is > 0 and < 255 && !Unbaked && item.Graphic is UiImage see && IsPlainShape(see) && ShadowBaked(item, see, off, fill, dark, NextCover(items, i))) continue;
                DrawGraphic(item, off, dark, 0f, false, edgeCover ?? fillCover);
            }
            if (item.Graphic is Text label && !Unbaked) DrawText(item, label, Vector2.Zero, fill, 0f, outline != null ? edge : default, grow);
            else if (item.Graphic is Text old)
            {
                if (outline != null) DrawText(item, old, Vector2.Zero, edge, grow, default, 0f);
                DrawText(item, old, Vector2.Zero, fill, 0f, default, 0f);
            }
            else
            {
                if (outline != null) DrawGraphic(item, Vector2.Zero, edge, grow, edgeCover != null, fillCover);
                DrawGraphic(item, Vector2.Zero, fill, 0f, fillCover != null, Unbaked ? null : NextCover(items, i));
            }
            if (caretText != null && ReferenceEquals(item.Graphic, caretText))
            {
                var c = SceneGatherer.ToRl(item.Color);
                float w = MathF.Max(1f, MathF.Round(2f * item.Scale));
                UseSheet();
                shapes.RoundedRect(caretAt.X, caretAt.Y, w, caretHeight, 0f, c);
            }
        }
        SetClip(false, default);
        var sticks = es.Joysticks;
        for (int i = 0; i < sticks.Count; i++) DrawJoystick(sticks[i]);
        shaders.End();
        stats.EndFrame();
        fonts.EndFrame();
    }

    private static RlColor Tint(Color effect, float alpha) => SceneGatherer.ToRl(effect.WithAlpha(effect.A * alpha));

    /// <summary>
    /// A text outline's colour as one ring: it used to be eight shifted copies, about three of which
    /// overlap on any pixel of the ring, so the ring is as dense as three layers of the colour.
    /// </summary>
    private static RlColor Baked(RlColor c)
    {
        float a = c.A / 255f;
        float dense = 1f - (1f - a) * (1f - a) * (1f - a);
        return new RlColor(c.R, c.G, c.B, (byte)MathF.Round(dense * 255f));
    }

    /// <summary>
    /// A see-through shape and its drop shadow in one layer where they overlap: the shadow is drawn only
    /// where it shows beside the shape, and the shape's pieces over the rest take the two colours mixed,
    /// so those pixels are blended once instead of twice. False when the shadow is not a straight drop.
    /// </summary>
    private bool ShadowBaked(in UIDrawItem item, UiImage img, Vector2 off, RlColor fill, RlColor dark, RoundedBox? cover)
    {
        if (off.X != 0f || off.Y <= 0f || dark.A == 0) return false;
        var top = BoxOf(item, img, 0f);
        var under = top with { Y = top.Y + off.Y };
        Span<ShapePiece> pieces = stackalloc ShapePiece[RoundedRectCut.MaxPieces];
        Span<bool> over = stackalloc bool[RoundedRectCut.MaxPieces];
        Span<ShapePiece> shadow = stackalloc ShapePiece[RoundedRectCut.MaxPieces];
        int n = RoundedRectCut.CutOver(top, under, pieces, over, shadow, out int m);
        if (n < 0) return false;
        if (cover is { IsEmpty: false } c)
        {
            // An opaque shape drawn next hides part of this one (a camera's picture on its frame).
            Span<ShapePiece> seen = stackalloc ShapePiece[RoundedRectCut.MaxPieces];
            Span<bool> seenOver = stackalloc bool[RoundedRectCut.MaxPieces];
            n = RoundedRectCut.Without(pieces[..n], over[..n], c, seen, seenOver);
            seen[..n].CopyTo(pieces);
            seenOver[..n].CopyTo(over);
        }
        UseSheet();
        Span<bool> none = stackalloc bool[m];
        shapes.Pieces(under.Radius, shadow[..m], none, dark, dark);
        shapes.Pieces(top.Radius, pieces[..n], over[..n], fill, Over(fill, dark));
        return true;
    }

    /// <summary>One colour that blends like <paramref name="top"/> laid over <paramref name="under"/>.</summary>
    private static RlColor Over(RlColor top, RlColor under)
    {
        float ta = top.A / 255f, ua = under.A / 255f;
        float a = ta + ua * (1f - ta);
        float Mix(byte t, byte u) => (t * ta + u * ua * (1f - ta)) / a;
        return new RlColor((byte)MathF.Round(Mix(top.R, under.R)), (byte)MathF.Round(Mix(top.G, under.G)), (byte)MathF.Round(Mix(top.B, under.B)), (byte)MathF.Round(a * 255f));
    }

    /// <summary>
    /// The next item when it is an opaque plain shape in the same clip: drawn over this one next (its
    /// own shadow and border between them are on top anyway), so this one need not fill what it hides.
    /// A button's face over its lip is the common case.
    /// </summary>
    private RoundedBox? NextCover(ReadOnlySpan<UIDrawItem> items, int i)
    {
        if (i + 1 >= items.Length) return null;
        ref readonly var next = ref items[i + 1];
        if (next.Clipped != items[i].Clipped || (next.Clipped && next.Clip != items[i].Clip)) return null;
        if (SceneGatherer.ToRl(next.Color).A != 255) return null;
        // A camera's picture (opaque, square) over its frame, as the minimap's.
        var effects = next.Graphic.GameObject;
        if (next.Graphic is RawImage raw && (Targets?.TextureOf(raw.Texture).Id ?? 0) != 0
            && effects.GetComponent<Outline>() is not { Enabled: true } && effects.GetComponent<Varnel.Platform.UI.Shadow>() is not { Enabled: true })
        {
            var (x, y, w, h) = ToWindow(next.Rect);
            return RoundedBox.Of(x, y, w, h, 0f);
        }
        if (next.Graphic is not UiImage img || !IsPlainShape(img)) return null;
        return BoxOf(next, img, 0f);
    }

    /// <summary>A shape drawn from the disc alone: no picture, not cut by a fill.</summary>
    private bool IsPlainShape(UiImage img)
    {
        if (img.Sprite != null && sprites.Get(img.Sprite.Name).Id != 0) return false;
        return img.Type != ImageType.Filled || (img.FillMethod != FillMethod.Radial360 && img.FillAmount >= 1f);
    }

    /// <summary>The window-space shape a plain image is drawn as, grown by a border's width.</summary>
    private RoundedBox BoxOf(in UIDrawItem item, UiImage img, float grow)
    {
        var (x, y, w, h) = ToWindow(item.Rect);
        return RoundedBox.Of(x - grow, y - grow, w + grow * 2f, h + grow * 2f, img.CornerRadius * item.Scale + grow);
    }

    /// <summary>Window rect (top-left origin) of a model rect (bottom-left origin).</summary>
    private (float X, float Y, float W, float H) ToWindow(UiRect r) => (r.X, screenH - r.Y - r.Height, r.Width, r.Height);

    private void SetClip(bool on, UiRect clip)
    {
        if (on == scissorOn && (!on || clip == scissor)) return;
        Rlgl.DrawRenderBatchActive();
        stats.Flushed();
        if (on)
        {
            var (x, y, w, h) = ToWindow(clip);
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            int x1 = (int)MathF.Ceiling(x + w), y1 = (int)MathF.Ceiling(y + h);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            stats.Clip(x0, y0, x1, y1);
        }
        else
        {
            Raylib.EndScissorMode();
            stats.Clip(0f, 0f, Raylib.GetScreenWidth(), screenH);
        }
        scissorOn = on;
        scissor = clip;
    }

    private void DrawGraphic(in UIDrawItem item, Vector2 offset, RlColor color, float grow, bool opaque, RoundedBox? cover)
    {
        if (color.A == 0) return;
        switch (item.Graphic)
        {
            case UiImage img:
                DrawImage(item, img, offset, color, grow, opaque, cover);
                break;
            case Text text:
                DrawText(item, text, offset, color, grow, default, 0f);
                break;
            case RawImage raw:
                DrawRaw(item, raw, offset, color, grow);
                break;
        }
    }

    private void DrawRaw(in UIDrawItem item, RawImage raw, Vector2 offset, RlColor color, float grow)
    {
        var tex = Targets?.TextureOf(raw.Texture) ?? default;
        var (x, y, w, h) = ToWindow(item.Rect);
        if (tex.Id == 0 || grow > 0f)
        {
            // Outlines and a picture not drawn yet get the plain shape.
            UseSheet();
            shapes.RoundedRect(x + offset.X - grow, y + offset.Y - grow, w + grow * 2f, h + grow * 2f, grow, tex.Id == 0 && grow == 0f ? new RlColor(color.R / 4, color.G / 4, color.B / 4, color.A / 2) : color);
            return;
        }
        // A camera's picture is opaque: untinted, it replaces what is under it without blending.
        bool opaque = color.A == 255;
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        // Render textures are stored upside down.
        shapes.Sprite(tex, x + offset.X, y + offset.Y, w, h, color, 0f, 1f, 1f, 0f, blended: !opaque);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            stats.Flushed();
        }
    }

    private void DrawImage(in UIDrawItem item, UiImage img, Vector2 offset, RlColor color, float grow, bool opaque, RoundedBox? cover)
    {
        var r = item.Rect;
        var (x, y, w, h) = ToWindow(r);
        x += offset.X - grow;
        y += offset.Y - grow;
        w += grow * 2f;
        h += grow * 2f;
        float radius = img.CornerRadius * item.Scale + grow;
        var tex = img.Sprite != null ? sprites.Get(img.Sprite.Name) : default;

        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            if (img.FillAmount <= 0f) return;
            var (start, sweep) = img.RadialArc();
            Rlgl.DrawRenderBatchActive();
            var centre = new Vector2(r.Center.X + offset.X, r.Center.Y - offset.Y);
            Raylib.SetShaderValue(radial, locCentre, centre, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(radial, locAmount, MathF.Abs(sweep) / 360f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(radial, locStart, start * MathF.PI / 180f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(radial, locDirection, sweep < 0f ? -1f : 1f, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(radial);
            Shape(tex, img, x, y, w, h, radius, color, false, null);
            Raylib.BeginShaderMode(shaders.Main);
            stats.Flushed();
            return;
        }
        if (img.Type == ImageType.Filled && img.FillAmount < 1f)
        {
            if (img.FillAmount <= 0f) return;
            // The whole shape, cut to the filled part: the rounded ends stay round.
            var part = img.FilledRect(r);
            var cut = new UiRect(part.X + offset.X - grow, part.Y - offset.Y - grow, part.Width + grow * 2f, part.Height + grow * 2f);
            bool wasOn = scissorOn;
            var was = scissor;
            SetClip(true, wasOn ? cut.Intersect(was) : cut);
            Shape(tex, img, x, y, w, h, radius, color, false, null);
            SetClip(wasOn, was);
            return;
        }
        Shape(tex, img, x, y, w, h, radius, color, opaque, cover);
    }

    private void Shape(Texture2D tex, UiImage img, float x, float y, float w, float h, float radius, RlColor color, bool opaque, RoundedBox? cover)
    {
        if (tex.Id == 0)
        {
            UseSheet();
            shapes.Shape(RoundedBox.Of(x, y, w, h, radius), color, opaque, cover);
            return;
        }
        if (img.PreserveAspect && tex.Width > 0 && tex.Height > 0)
        {
            float k = MathF.Min(w / tex.Width, h / tex.Height);
            float nw = tex.Width * k, nh = tex.Height * k;
            x += (w - nw) * 0.5f;
            y += (h - nh) * 0.5f;
            w = nw;
            h = nh;
        }
        var b = img.Sprite!.Border;
        if (img.Type == ImageType.Sliced && b != Vector4.Zero)
        {
            // Border is left, bottom, right, top in picture pixels.
            var patch = new NPatchInfo { Source = new Rectangle(0, 0, tex.Width, tex.Height), Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(tex, patch, new Rectangle(x, y, w, h), Vector2.Zero, 0f, color);
            stats.Quad(tex.Id, x, y, x + w, y + h);
            return;
        }
        shapes.Sprite(tex, x, y, w, h, color);
    }

    /// <summary>
    /// A label; <paramref name="grow"/> with an <paramref name="outline"/> colour draws its outline in
    /// the same quads, and without one (a colour with no alpha) draws the outline alone, as eight shifted copies.
    /// </summary>
    private void DrawText(in UIDrawItem item, Text text, Vector2 offset, RlColor color, float grow, RlColor outline, float outlineWidth)
    {
        // Read as characters: a label set through SetChars is never made into a string to be drawn.
        var s = text.Chars;
        bool caret = ReferenceEquals(text, caretText) && grow == 0f && offset == Vector2.Zero;
        if (s.IsEmpty && !caret) return;
        var (x, y, w, h) = ToWindow(item.Rect);
        int px = FontCache.SnapSize(text.FontSize * item.Scale);
        if (text.BestFit)
        {
            int hi = FontCache.SnapSize(text.MaxSize * item.Scale), lo = FontCache.SnapSize(text.MinSize * item.Scale);
            px = hi;
            while (px > lo && !Fits(s, text, px, w, h)) px = Math.Max(lo, px - Math.Max(1, px / 10));
        }
        Layout(s, text, px, w);
        float lineH = px * 1.2f * text.LineSpacing;
        float blockH = lines.Count * lineH;
        float top = y + (h - blockH) * (1f - text.AlignY);
        int shown = lines.Count;
        if (text.VerticalOverflow == VerticalWrapMode.Truncate) shown = Math.Min(shown, Math.Max(1, (int)MathF.Floor(h / lineH + 0.01f)));
        for (int i = 0; i < shown; i++)
        {
            var (start, len) = lines[i];
            var line = s.Slice(start, len);
            float lw = fonts.MeasureLine(line, px);
            float lx = x + (w - lw) * text.AlignX + offset.X;
            float ly = top + i * lineH + offset.Y + (lineH - px * 1.2f) * 0.5f;
            if (grow > 0f) DrawShifted(line, lx, ly, px, color, grow);
            else if (outline.A > 0 && outlineWidth > 0f)
            {
                float g = MathF.Max(1f, MathF.Round(outlineWidth));
                if (!fonts.DrawLine(line, new Vector2(lx, ly), px, color, Baked(outline), g))
                {
                    // Wider than the page's padding: the old way, eight copies around, then the fill.
                    DrawShifted(line, lx, ly, px, outline, outlineWidth);
                    fonts.DrawLine(line, new Vector2(lx, ly), px, color);
                }
            }
            else fonts.DrawLine(line, new Vector2(lx, ly), px, color);
            if (caret && i == lines.Count - 1)
            {
                caretAt = new Vector2(MathF.Round(lx + lw + 1f), ly + px * 0.1f);
                caretHeight = px * 1.05f;
            }
        }
        if (caret && lines.Count == 0)
        {
            caretAt = new Vector2(MathF.Round(x + w * text.AlignX), top);
            caretHeight = px * 1.05f;
        }
    }

    /// <summary>The line eight times around its place, <paramref name="grow"/> pixels away.</summary>
    private void DrawShifted(ReadOnlySpan<char> line, float lx, float ly, int px, RlColor color, float grow)
    {
        float g = MathF.Max(1f, MathF.Round(grow));
        for (int k = 0; k < 8; k++)
        {
            var (sn, cs) = MathF.SinCos(k * MathF.PI / 4f);
            fonts.DrawLine(line, new Vector2(lx + cs * g, ly + sn * g), px, color);
        }
    }

    private bool Fits(ReadOnlySpan<char> s, Text text, int px, float w, float h)
    {
        Layout(s, text, px, w);
        float lineH = px * 1.2f * text.LineSpacing;
        if (lines.Count * lineH > h + 0.5f) return false;
        foreach (var (start, len) in lines)
        {
            if (fonts.MeasureLine(s.Slice(start, len), px) > w + 0.5f) return false;
        }
        return true;
    }

    /// <summary>Splits into lines at newlines and, when wrapping, at spaces so each line fits the width.</summary>
    private void Layout(ReadOnlySpan<char> span, Text text, int px, float width)
    {
        lines.Clear();
        int at = 0;
        while (at <= span.Length)
        {
            int nl = span[at..].IndexOf('\n');
            int end = nl < 0 ? span.Length : at + nl;
            var para = span[at..end];
            if (text.HorizontalOverflow == HorizontalWrapMode.Overflow || fonts.MeasureLine(para, px) <= width + 0.5f) lines.Add((at, end - at));
            else WrapParagraph(span, at, end, px, width);
            if (nl < 0) break;
            at = end + 1;
        }
        if (span.Length == 0) lines.Clear();
    }

    private void WrapParagraph(ReadOnlySpan<char> s, int start, int end, int px, float width)
    {
        int lineStart = start;
        while (lineStart < end)
        {
            int best = -1;
            int i = lineStart;
            while (i < end)
            {
                int sp = s[i..end].IndexOf(' ');
                int wordEnd = sp < 0 ? end : i + sp;
                if (fonts.MeasureLine(s[lineStart..wordEnd], px) > width + 0.5f && best > lineStart) break;
                best = wordEnd;
                if (sp < 0) break;
                i = wordEnd + 1;
            }
            if (best <= lineStart) best = Math.Min(end, Math.Max(best, lineStart + 1));
            lines.Add((lineStart, best - lineStart));
            lineStart = best;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>Shapes come from the atlas text used last, so a pill and its label stay in one batch.</summary>
    private void UseSheet() => shapes.UseSheet(fonts.Sheet);

    private void DrawJoystick(Joystick stick)
    {
        UseSheet();
        // Content may give the stick its own images; without them it gets the standard look.
        if (!stick.IsVisible || stick.Background != null) return;
        float r = stick.RadiusPixels;
        var bg = new Vector2(stick.BackgroundPosition.X, screenH - stick.BackgroundPosition.Y);
        var handle = new Vector2(stick.HandlePosition.X, screenH - stick.HandlePosition.Y);
        shapes.Circle(bg, r * 1.25f, new RlColor(255, 255, 255, 70));
        shapes.Circle(bg, r * 1.25f - MathF.Max(2f, r * 0.06f), new RlColor(20, 30, 40, 60));
        shapes.Circle(handle, r * 0.52f, new RlColor(0, 0, 0, 50));
        shapes.Circle(handle, r * 0.48f, new RlColor(255, 255, 255, 230));
    }

    public void Dispose()
    {
        Raylib.UnloadShader(radial);
        shaders.Dispose();
        shapes.Dispose();
        fonts.Dispose();
        sprites.Dispose();
    }
}
