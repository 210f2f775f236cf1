using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using RL = Raylib_cs.Raylib;
using EngineColor = Tanvale.Engine.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Tanvale.Raylib.UI;

using Image = Tanvale.Engine.UI.Image;

/// <summary>
/// Paints the interface's draw list over the 3D picture: rounded panels, sprites, fill bars (straight and
/// radial), raw images, icons drawn from shapes, and text in a TTF font with alignment, wrapping, outline,
/// shadow and the caret of the text field being edited.
/// </summary>
public sealed class UIPainter : IDisposable
{
    readonly EngineRuntime _engine;
    readonly FontCache _fonts;
    readonly TextLayoutCache _layouts = new();
    Rect? _clip;

    public UIPainter(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _fonts = new FontCache(engine.Log, engine.AssetsFolder);
        Textures = new TextureCache();
    }

    public TextureCache Textures { get; }

    /// <summary>
    /// Starts rasterising the fonts this frame's texts need and the cache lacks, on worker threads; call after the
    /// engine's update, before the scene is drawn, so the glyphs are made while it is.
    /// </summary>
    public void Prefetch()
    {
        // The update's list: laying the interface out again here would be a third layout a frame, for a hint.
        var items = _engine.UI.LastDrawList;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Graphic is not Text text || (item.Color.A <= 0.002f && item.CaretIndex < 0)) continue;
            float size = text.FontSize * item.Scale;
            if (size >= 2f) _fonts.Prefetch(text.Font, text.Bold, size, text.Value);
        }
    }

    /// <summary>Draws the whole interface; call between BeginDrawing and EndDrawing, after the scene.</summary>
    public void Paint()
    {
        var items = _engine.UI.DrawList;
        _clip = null;
        // By index: the list comes as an interface, whose enumerator would be a new object each frame.
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!SetClip(item.WindowClip)) continue;
            if (item.Color.A <= 0.002f && item.CaretIndex < 0) continue;
            try
            {
                switch (item.Graphic)
                {
                    case Image image: DrawImage(item, image); break;
                    case RawImage raw: DrawRaw(item, raw); break;
                    case Text text: DrawText(item, text); break;
                    default:
                        _engine.Log.WarningOnce("ui-paint-" + item.Graphic.GetType().Name, $"The painter does not know how to draw {item.Graphic.GetType().Name}.");
                        break;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                _engine.Log.WarningOnce("ui-paint-fail-" + item.Graphic.GetType().Name, $"Painting {item.Graphic} failed: {ex.Message}");
            }
        }
        SetClip(null);
        if (_engine.UI.FocusHighlight is { } ring) DrawFocusRing(ring);
        Textures.EndFrame();
        _layouts.EndFrame();
    }

    /// <summary>Switches the scissor rectangle; answers false when the clip is empty and the item is hidden.</summary>
    bool SetClip(Rect? clip)
    {
        if (clip is { } c && (c.Width <= 0 || c.Height <= 0)) return false;
        if (_clip == clip) return true;
        if (_clip != null) RL.EndScissorMode();
        _clip = clip;
        if (clip is { } r)
        {
            int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
            RL.BeginScissorMode(x, y, (int)MathF.Ceiling(r.XMax) - x, (int)MathF.Ceiling(r.YMax) - y);
        }
        return true;
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    // ---------- images ----------

    void DrawImage(UIDrawItem item, Image image)
    {
        var rect = item.WindowRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var color = ToRaylib(item.Color);
        var sprite = image.ActiveSprite;
        Texture2D? texture = null;
        PixelRect source = default;
        if (sprite is { Texture: { } t })
        {
            texture = Textures.Get(t);
            if (texture == null) return; // pixels not there yet (a render target before its first frame)
            source = sprite.Rect;
            if (image.PreserveAspect) rect = FitAspect(rect, source.Width, source.Height);
        }
        else if (sprite is { IsIcon: true } && image.PreserveAspect) rect = FitAspect(rect, 1, 1);

        float fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            // A round image (corner radius of half its size) sweeps a disc, not its square.
            bool round = texture == null && image.CornerRadius * item.Scale * 2f >= MathF.Min(rect.Width, rect.Height) - 1f;
            RadialFill(rect, fill, image.FillOrigin, image.FillClockwise, color, texture, source, round);
            return;
        }

        var full = rect;
        if (image.Type == ImageType.Filled && fill < 1f) rect = StraightFill(rect, fill, image.FillMethod, image.FillOrigin);

        if (sprite is { IsIcon: true })
        {
            IconPainter.Draw(_engine.Rendering.Icons, sprite.IconId!, ToRectangle(full), color, _engine.Log);
            return;
        }
        if (texture is { } tex)
        {
            var src = FillSource(source, full, rect);
            DrawTextureRect(tex, src, rect, item.RotationDegrees, color);
            return;
        }
        float radius = image.CornerRadius * item.Scale;
        Panel(rect, radius, item.RotationDegrees, color);
    }

    /// <summary>A plain or rounded rectangle; rounded corners keep their radius however small the rectangle gets.</summary>
    internal static void Panel(Rect rect, float radius, float rotation, Raylib_cs.Color color)
    {
        float shortest = MathF.Min(rect.Width, rect.Height);
        if (radius > 0.5f && shortest > 1f)
        {
            float roundness = Math.Clamp(2f * radius / shortest, 0f, 1f);
            int segments = Math.Clamp((int)(radius / 2f) + 4, 4, 16);
            RL.DrawRectangleRounded(ToRectangle(rect), roundness, segments, color);
        }
        else if (MathF.Abs(rotation) > 0.01f)
        {
            var c = rect.Center;
            RL.DrawRectanglePro(new Rectangle(c.X, c.Y, rect.Width, rect.Height), new Vector2(rect.Width / 2, rect.Height / 2), -rotation, color);
        }
        else RL.DrawRectangleRec(ToRectangle(rect), color);
    }

    static Rect FitAspect(Rect r, float w, float h)
    {
        if (w <= 0 || h <= 0) return r;
        float scale = MathF.Min(r.Width / w, r.Height / h);
        float nw = w * scale, nh = h * scale;
        return new Rect(r.X + (r.Width - nw) / 2, r.Y + (r.Height - nh) / 2, nw, nh);
    }

    /// <summary>The part of a window rectangle (Y down) that a straight fill shows. Origins follow the widget's own Y-up sense.</summary>
    static Rect StraightFill(Rect r, float fill, FillMethod method, int origin)
    {
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * fill;
            return origin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * fill;
        // Vertical origin 0 is the bottom, which is the larger window Y.
        return origin == 1 ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
    }

    /// <summary>The texture rectangle matching the visible part of a filled image.</summary>
    static Rectangle FillSource(PixelRect source, Rect full, Rect visible)
    {
        if (full.Width <= 0 || full.Height <= 0) return new Rectangle(source.X, source.Y, source.Width, source.Height);
        float u0 = (visible.X - full.X) / full.Width, v0 = (visible.Y - full.Y) / full.Height;
        float u1 = (visible.XMax - full.X) / full.Width, v1 = (visible.YMax - full.Y) / full.Height;
        return new Rectangle(source.X + u0 * source.Width, source.Y + v0 * source.Height, (u1 - u0) * source.Width, (v1 - v0) * source.Height);
    }

    static void DrawTextureRect(Texture2D tex, Rectangle src, Rect dest, float rotation, Raylib_cs.Color color)
    {
        if (MathF.Abs(rotation) > 0.01f)
        {
            var c = dest.Center;
            RL.DrawTexturePro(tex, src, new Rectangle(c.X, c.Y, dest.Width, dest.Height), new Vector2(dest.Width / 2, dest.Height / 2), -rotation, color);
        }
        else RL.DrawTexturePro(tex, src, ToRectangle(dest), Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// A clock-sweep fill: a fan from the centre to the rectangle's edge. Origins 0 bottom, 1 right, 2 top, 3 left;
    /// clockwise as seen on screen.
    /// </summary>
    internal static void RadialFill(Rect r, float fill, int origin, bool clockwise, Raylib_cs.Color color, Texture2D? texture, PixelRect source, bool round = false)
    {
        var c = r.Center;
        // Angles on screen (Y down): 0 = right, 90 = down.
        float start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        // Increasing screen angle turns clockwise on screen.
        float sweep = 360f * fill * (clockwise ? 1f : -1f);
        int steps = Math.Max(3, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));

        uint texId = texture?.Id ?? Rlgl.GetTextureIdDefault();
        float tw = texture?.Width ?? 1, th = texture?.Height ?? 1;
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 Point(float degrees) => round
            ? c + new Vector2(MathF.Cos(degrees * MathF.PI / 180f) * r.Width / 2, MathF.Sin(degrees * MathF.PI / 180f) * r.Height / 2)
            : EdgePoint(r, c, degrees);
        var prev = Point(start);
        for (int i = 1; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            var next = Point(a);
            // Emit in the order raylib's 2D batch keeps (counter-clockwise on screen).
            if (sweep > 0) Tri(c, next, prev); else Tri(c, prev, next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Tri(Vector2 a, Vector2 b, Vector2 d) { V(a); V(b); V(d); }
        void V(Vector2 p)
        {
            float u = (p.X - r.X) / r.Width, v = (p.Y - r.Y) / r.Height;
            if (texture != null) Rlgl.TexCoord2f((source.X + u * source.Width) / tw, (source.Y + v * source.Height) / th);
            else Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Where a ray from the centre at a screen angle leaves the rectangle.</summary>
    static Vector2 EdgePoint(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hw = r.Width / 2, hh = r.Height / 2;
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    /// <summary>A light ring with a dark edge, so the focus reads on pale and on dark panels alike.</summary>
    static void DrawFocusRing(FocusRing ring)
    {
        var r = ring.WindowRect;
        float shortest = MathF.Min(r.Width, r.Height);
        if (shortest <= 2f) return;
        float thick = MathF.Max(2f, 4f * ring.Scale);
        float roundness = Math.Clamp(2f * ring.CornerRadius / shortest, 0f, 1f);
        var outer = new Rectangle(r.X - thick, r.Y - thick, r.Width + 2 * thick, r.Height + 2 * thick);
        float outerRoundness = Math.Clamp(2f * (ring.CornerRadius + thick) / MathF.Min(outer.Width, outer.Height), 0f, 1f);
        RL.DrawRectangleRoundedLinesEx(outer, outerRoundness, 16, MathF.Max(1f, thick * 0.5f), new Raylib_cs.Color((byte)20, (byte)24, (byte)30, (byte)200));
        RL.DrawRectangleRoundedLinesEx(ToRectangle(r), roundness, 16, thick, new Raylib_cs.Color((byte)255, (byte)222, (byte)90, (byte)255));
    }

    // ---------- raw images ----------

    void DrawRaw(UIDrawItem item, RawImage raw)
    {
        if (raw.Texture is not { } t) return;
        var tex = Textures.Get(t);
        if (tex == null) return;
        var uv = raw.UvRect;
        // Texture rows run top to bottom; the UV rectangle's origin is the bottom-left.
        var src = new Rectangle(uv.X * t.Width, (1f - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        DrawTextureRect(tex.Value, src, item.WindowRect, item.RotationDegrees, ToRaylib(item.Color));
    }

    // ---------- text ----------

    void DrawText(UIDrawItem item, Text text)
    {
        var rect = item.WindowRect;
        float size = text.FontSize * item.Scale;
        if (size < 2f) return;
        var font = _fonts.Get(text.Font, text.Bold, size, text.Value);
        float spacing = 0f;
        float lineHeight = size * 1.2f * (text.LineSpacing > 0 ? text.LineSpacing : 1f);
        var lines = _layouts.Get(font, text.Value, size, spacing, text.Wrap ? rect.Width : float.PositiveInfinity);

        float blockHeight = lines.Count * lineHeight - (lineHeight - size * 1.2f);
        float top = VerticalStart(text.Alignment, rect, blockHeight);
        var color = ToRaylib(item.Color);
        var outline = ToRaylib(text.OutlineColor with { A = text.OutlineColor.A * item.Color.A });
        var shadow = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(150 * item.Color.A));
        // Slack so glyphs sit on the line the way the font's metrics expect.
        float inset = size * 0.1f;

        int caret = item.CaretIndex;
        int consumed = 0;
        Vector2? caretAt = null;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float width = FontCache.Measure(font, line.Text, size, spacing);
            float x = HorizontalStart(text.Alignment, rect, width);
            var pos = FontCache.Snap(new Vector2(x, top + i * lineHeight + inset));
            if (line.Text.Length > 0 && item.Color.A > 0.002f)
            {
                if (text.Shadow) RL.DrawTextEx(font.Font, line.Text, pos + new Vector2(MathF.Max(1, size / 16), MathF.Max(1, size / 16)), size, spacing, shadow);
                if (text.Outline)
                {
                    float o = MathF.Max(1f, MathF.Round(size / 18f));
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        RL.DrawTextEx(font.Font, line.Text, pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, spacing, outline);
                    }
                }
                RL.DrawTextEx(font.Font, line.Text, pos, size, spacing, color);
            }
            if (caret >= 0 && caretAt == null && (caret < consumed + line.SourceLength || i == lines.Count - 1))
            {
                int inLine = Math.Clamp(caret - consumed, 0, line.Text.Length);
                caretAt = new Vector2(pos.X + FontCache.Measure(font, line.Text.AsSpan(0, inLine), size, spacing) + (inLine > 0 ? spacing : 0), pos.Y);
            }
            consumed += line.SourceLength;
        }
        if (caret >= 0)
        {
            var at = caretAt ?? new Vector2(HorizontalStart(text.Alignment, rect, 0), top + inset);
            float w = MathF.Max(1.5f, size / 14f);
            var caretColor = ToRaylib(item.Color with { A = MathF.Max(item.Color.A, 0.9f) });
            RL.DrawRectangleRec(new Rectangle(at.X, at.Y, w, size * 1.05f), caretColor);
        }
    }

    static float HorizontalStart(Alignment a, Rect r, float width) => a switch
    {
        Alignment.UpperLeft or Alignment.MiddleLeft or Alignment.LowerLeft => r.X,
        Alignment.UpperRight or Alignment.MiddleRight or Alignment.LowerRight => r.XMax - width,
        _ => r.X + (r.Width - width) / 2f,
    };

    static float VerticalStart(Alignment a, Rect r, float height) => a switch
    {
        Alignment.UpperLeft or Alignment.UpperCenter or Alignment.UpperRight => r.Y,
        Alignment.LowerLeft or Alignment.LowerCenter or Alignment.LowerRight => r.YMax - height,
        _ => r.Y + (r.Height - height) / 2f,
    };

    public void Dispose()
    {
        _fonts.Dispose();
        Textures.Dispose();
    }
}
