/*
 * Draws a TextMesh as textured quads placed in the 3D world, one per character. DrawText settles
 * the scale and the two axes the text lies along, then runs DrawTextPass once for the text and,
 * with an outline, four times before it. Each pass lays the text out in font pixels around its
 * anchor and turns those into world positions only at the end. The passes and MeasureLine share
 * _font, which PrepareDevice must have loaded.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tanvale.Engine;
using EColor = Tanvale.Engine.Color;
using EMaterial = Tanvale.Engine.Material;
using EMesh = Tanvale.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tanvale.Raylib;

using Raylib = Raylib_cs.Raylib;
using BlendMode = Raylib_cs.BlendMode;

public sealed unsafe partial class SceneRenderer
{
    void DrawText(TextMesh tm, Vector3 camRight, Vector3 camUp)
    {
        if (string.IsNullOrEmpty(tm.Text) || tm.Color.A <= 0.004f) return;
        var scale = tm.Transform.LossyScale;
        // World units per font pixel: character size 1, scale 2 and a base size of 48 give 2 / 48,
        // so a line stands 2 units tall. Only the Y scale counts, so a stretched X does not widen
        // the text.
        float unit = tm.CharacterSize * MathF.Abs(scale.Y) / MathF.Max(1, _font.BaseSize);
        var right = tm.FaceCamera ? camRight : tm.Transform.Right;
        var up = tm.FaceCamera ? camUp : tm.Transform.Up;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (tm.Outline)
        {
            var shadow = new EColor(0f, 0f, 0f, tm.Color.A * 0.7f);
            float o = _font.BaseSize * 0.05f;
            // Four dark copies on the diagonals, 2.4 pixels out for a base size of 48. They go
            // first so that the text blends over them.
            foreach (var (dx, dy) in new[] { (o, -o), (-o, o), (o, o), (-o, -o) })
                DrawTextPass(tm, right, up, unit, shadow, dx, dy);
        }
        DrawTextPass(tm, right, up, unit, tm.Color, 0f, 0f);
    }

    void DrawTextPass(TextMesh tm, Vector3 right, Vector3 up, float unit, EColor color, float offX, float offY)
    {
        var lines = tm.Text.Split('\n');
        float lineH = _font.BaseSize;
        float totalH = lineH * lines.Length;
        var anchor = tm.Anchor;
        // How far the block's top sits above the anchor. Two lines of 48 pixels give 0, 48 or 96
        // for upper, middle and lower.
        float ay = anchor is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? 0f
            : anchor is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight ? totalH * 0.5f : totalH;
        var col = ToRaylib(color);
        var texW = (float)_font.Texture.Width; var texH = (float)_font.Texture.Height;
        var origin = tm.Transform.Position;
        Rlgl.SetTexture(_font.Texture.Id);
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float width = MeasureLine(line);
            float ax = anchor is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? 0f
                : anchor is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter ? width * 0.5f : width;
            float penX = -ax + offX, penY = -ay + li * lineH + offY;
            // Four vertices for each char are at least what the runes need. The check may flush
            // the batch, so it comes before Begin.
            Rlgl.CheckRenderBatchLimit(line.Length * 4);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = Raylib.GetGlyphIndex(_font, rune.Value);
                var rec = _font.Recs[gi];
                var glyph = _font.Glyphs[gi];
                float pad = _font.GlyphPadding;
                if (rune.Value != ' ')
                {
                    float gx = penX + glyph.OffsetX - pad, gy = penY + glyph.OffsetY - pad;
                    float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                    // Font space runs down; the world's up is its minus.
                    var center = origin + right * ((gx + gw * 0.5f) * unit) - up * ((gy + gh * 0.5f) * unit);
                    // The quad and its texture rectangle grow by the same padding, so the glyph
                    // keeps its size.
                    Quad(center, right * (gw * 0.5f * unit), up * (gh * 0.5f * unit),
                        (rec.X - pad) / texW, (rec.Y - pad) / texH, (rec.X + rec.Width + pad) / texW, (rec.Y + rec.Height + pad) / texH, col);
                }
                penX += glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
                penX += 1f;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Must add up the same advances as the pen in DrawTextPass, or centred and right-aligned lines
    /// shift. An empty line gives 0.
    /// </summary>
    float MeasureLine(string line)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = Raylib.GetGlyphIndex(_font, rune.Value);
            var g = _font.Glyphs[gi];
            w += (g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[gi].Width) + 1f;
        }
        return w;
    }
}
