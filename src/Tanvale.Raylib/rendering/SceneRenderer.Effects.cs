/*
 * Draws particles, sprites, text and lines as textured quads through raylib's immediate-mode
 * batch. BakeIcons fills _icons with pictures that DrawSprite looks up later, so an icon has to be
 * baked before its sprite is drawn. DrawEffects walks _transparent in its stored order, hands each
 * entry to the method for its type and flushes the batch after it. Particles and sprites build
 * their corners through Quad, while DrawLine writes its own, because the two ends of a segment may
 * differ in width and colour.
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
    readonly Dictionary<string, RenderTexture2D> _icons = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Draws each interface icon a sprite renderer shows into a small texture once, so 3D sprites can show icons.</summary>
    void BakeIcons()
    {
        var renderers = _engine!.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            // An id already in _icons is skipped, so repeated calls bake just the icons that are
            // new, and two sprites with the same icon share one texture.
            if (renderers[i] is not SpriteRenderer { Sprite: { IsIcon: true, IconId: { } id } } || _icons.ContainsKey(id)) continue;
            var rt = Raylib.LoadRenderTexture(128, 128);
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(rt);
            // Cleared to transparent white rather than transparent black, so filtering at the
            // icon's edge does not pull in a dark fringe.
            Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
            Tanvale.Raylib.UI.IconPainter.Draw(_engine.Rendering.Icons, id, new Rectangle(4, 4, 120, 120), Raylib_cs.Color.White, _engine.Log);
            Raylib.EndTextureMode();
            _icons[id] = rt;
        }
    }

    void DrawEffects(Frame f)
    {
        // Batched vertices take the state in force when they are flushed, so whatever is pending
        // must go out before culling and depth writes change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, overlapping effects blend in list order instead of cutting holes
        // in one another.
        Rlgl.DisableDepthMask();
        var right = f.Camera.Transform.Right;
        var up = f.Camera.Transform.Up;
        foreach (var (_, r) in _transparent)
        {
            switch (r)
            {
                case ParticleSystem ps: DrawParticles(ps, right, up); break;
                case SpriteRenderer sr: DrawSprite(sr, right, up); break;
                case TextMesh tm: DrawText(tm, right, up); break;
                case LineRenderer lr: DrawLine(lr, f.Position); break;
                // Other renderer types in the list are passed over, with no flush and no draw call
                // counted.
                default: continue;
            }
            // Each effect is flushed by itself, which keeps the list's back-and-front order and
            // stops its vertices from being drawn under the next one's state.
            Rlgl.DrawRenderBatchActive();
            _drawCalls++;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes half extents: right and up reach from the centre c to the edges, so the quad is twice
    /// as long each way. v1 goes to the bottom corners and v0 to the top ones, as image rows count
    /// downward. Call it between Begin(Quads) and End.
    /// </summary>
    static void Quad(Vector3 c, Vector3 right, Vector3 up, float u0, float v0, float u1, float v1, Raylib_cs.Color col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var a = c - right - up; var b = c + right - up; var d = c + right + up; var e = c - right + up;
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var list = ps.Particles;
        if (list.Count == 0) return;
        // The axis through the screen; stretched particles are widened at right angles to it, so
        // they show their flat side to the camera.
        var forward = Vector3.Cross(up, right);
        Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
        var tint = (ps.SharedMaterial?.Color) ?? EColor.White;
        // Batches of at most 1000 quads keep each request to 4000 vertices: 2500 particles go out
        // as 1000, 1000 and 500.
        for (int start = 0; start < list.Count; start += 1000)
        {
            int end = Math.Min(list.Count, start + 1000);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                var p = list[i];
                float s = ps.SizeOf(p) * 0.5f;
                if (ps.VelocityStretch > 0f && p.Velocity.LengthSquared() > 1e-6f)
                {
                    // Half the streak, since Quad doubles it: speed 4 with a stretch of 0.5 gives
                    // a half length of 1 and a streak 2 long. Particle size sets the width alone.
                    var along = p.Velocity * (ps.VelocityStretch * 0.5f);
                    var side = Vector3.Cross(along, forward);
                    float len = side.Length();
                    // Rescales the cross product to the half width s. It shrinks to nothing when
                    // the particle flies straight along the view axis, and the camera's right then
                    // stands in, avoiding a division by zero.
                    side = len > 1e-6f ? side * (s / len) : right * s;
                    Quad(p.Position, side, along, 0, 0, 1, 1, ToRaylib(ps.ColorOf(p) * tint));
                }
                else Quad(p.Position, right * s, up * s, 0, 0, 1, 1, ToRaylib(ps.ColorOf(p) * tint));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        _instances += list.Count;
    }

    void DrawSprite(SpriteRenderer sr, Vector3 camRight, Vector3 camUp)
    {
        var sprite = sr.Sprite;
        uint texId; float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite?.Texture is { } t)
        {
            var tex = _cache.Texture(t);
            texId = tex.Id;
            var rc = sprite.Rect;
            // Turns the pixel rectangle into 0..1 coordinates: X 64 and width 32 on a texture 256
            // wide give u from 0.25 to 0.375.
            u0 = (float)rc.X / t.Width; v0 = (float)rc.Y / t.Height; u1 = (float)(rc.X + rc.Width) / t.Width; v1 = (float)(rc.Y + rc.Height) / t.Height;
        }
        else if (sprite is { IsIcon: true, IconId: { } id } && _icons.TryGetValue(id, out var icon))
        {
            // Render textures hold their picture bottom row first.
            texId = icon.Texture.Id;
            v0 = 1; v1 = 0;
        }
        else texId = _particleTexture.Id;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        var scale = sr.Transform.LossyScale;
        // Absolute scale keeps a negatively scaled parent from mirroring the picture; FlipX does
        // that through the texture coordinates instead.
        var right = (sr.Billboard ? camRight : sr.Transform.Right) * (sr.Size.X * 0.5f * MathF.Abs(scale.X));
        var up = (sr.Billboard ? camUp : sr.Transform.Up) * (sr.Size.Y * 0.5f * MathF.Abs(scale.Y));
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin((int)DrawMode.Quads);
        Quad(sr.Transform.Position, right, up, u0, v0, u1, v1, ToRaylib(sr.Color));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawLine(LineRenderer lr, Vector3 eye)
    {
        var pts = lr.WorldPoints.ToArray();
        if (pts.Length < 2) return;
        // A loop has one more segment, closing back to the first point: 4 points give 4 segments,
        // and the modulo below turns index 4 into 0. An open line of 4 points has 3.
        int segs = lr.Loop ? pts.Length : pts.Length - 1;
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.CheckRenderBatchLimit(segs * 4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            // Progress counts segments, not distance, so width and colour change by equal steps
            // even where points are unevenly spaced.
            float t0 = (float)i / segs, t1 = (float)(i + 1) / segs;
            float w0 = Mathf.Lerp(lr.StartWidth, lr.EndWidth, t0) * 0.5f, w1 = Mathf.Lerp(lr.StartWidth, lr.EndWidth, t1) * 0.5f;
            var c0 = ToRaylib(EColor.Lerp(lr.StartColor, lr.EndColor, t0)); var c1 = ToRaylib(EColor.Lerp(lr.StartColor, lr.EndColor, t1));
            // Sideways is square to both the segment and the direction to the eye, which turns the
            // ribbon toward the viewer. A zero-length segment, or one pointing at the eye, has no
            // such direction and uses UnitX.
            var side = Vec3.SafeNormalize(Vector3.Cross(b - a, eye - (a + b) * 0.5f), Vector3.UnitX);
            Rlgl.Color4ub(c0.R, c0.G, c0.B, c0.A); Rlgl.TexCoord2f(0, 0); var p = a - side * w0; Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = a + side * w0; Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            Rlgl.Color4ub(c1.R, c1.G, c1.B, c1.A); p = b + side * w1; Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X, p.Y, p.Z);
            p = b - side * w1; Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
