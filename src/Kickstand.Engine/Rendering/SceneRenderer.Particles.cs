/*
 * Draws the particle systems through Rlgl as textured quads turned to the camera, and builds the
 * two sprites used when a system has no texture of its own. DrawParticles changes the depth,
 * culling and blend state around its loop and puts it back at the end, flushing the batch at each
 * boundary because queued quads take the state in force when they are drawn. The sprites are
 * computed on the CPU, the smoke one shaped by ValueNoise, which interpolates values from Hash.
 */
using Raylib_cs;

namespace Kickstand.Engine.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>Draws every live particle as a quad facing the camera, without writing depth.</summary>
    private void DrawParticles(RenderWorld world, in ViewInfo v)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var sprite = _gpu.GetTexture(_particleSprite)!.Value;
        var smoke = _gpu.GetTexture(_smokeSprite)!.Value;
        int mask = v.Camera.CullingMask;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.Alive || !ps.Enabled || ps.ParticleCount == 0) continue;
            // Masking with 31 keeps the shift within the 32 bits of the mask, so layer 33 tests
            // bit 1.
            if ((mask & (1 << (ps.GameObject.Layer & 31))) == 0) continue;
            // Blended systems (smoke, dust) get the cloudy puff; glowing ones the smooth disc.
            var tex = ps.Texture != null ? _gpu.GetTexture(ps.Texture)!.Value : ps.Additive ? sprite : smoke;
            Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            var particles = ps.Particles;
            // Only an attached local system needs its transform applied; otherwise positions are
            // taken as world space already.
            bool local = ps.SimulationSpace == ParticleSpace.Local && ps.IsAttached;
            var toWorld = local ? _pose.WorldMatrix(ps.Transform) : Matrix4x4.Identity;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float h = ps.SizeAt(p) * 0.5f;
                // A corner lies about 1.41 h from the centre, so a sphere of 1.5 h encloses the
                // quad at any rotation.
                if (ScreenTop.OfSphere(pos, h * 1.5f, v.Position, v.Rotation, v.Fov, v.Width, v.Height) is { } reach) ReachesRow(reach.Top, reach.Left, reach.Right);
                var c = Color32.FromColor(ps.ColorAt(p));
                float a = p.Rotation * MathF.PI / 180f;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                // Spins the camera's axes in the view plane: at 90 degrees r becomes Up * h and u
                // becomes -Right * h.
                var r = (v.Right * cs + v.Up * sn) * h;
                var u = (v.Up * cs - v.Right * sn) * h;
                // Makes room for all four vertices first, so a full batch cannot split a quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(pos - r + u, 0f, 0f);
                Vertex(pos - r - u, 0f, 1f);
                Vertex(pos + r - u, 1f, 1f);
                Vertex(pos + r + u, 1f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Must come before the next system's state, and before depth writes return after the
            // last one.
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // Set first, because Vertex3f stores the current texture coordinate with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A puff of smoke: a soft disc with cloudy, uneven density.</summary>
    private static Texture2D MakeSmokeSprite()
    {
        const int N = 64;
        var px = new Color32[N * N];
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                float dx = (x + 0.5f) / N * 2f - 1f, dy = (y + 0.5f) / N * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                // The weights add up to 1, keeping n in 0..1; cells of 16, 8 and 4 texels add ever
                // finer detail.
                float n = 0.5f * ValueNoise(x / 16f, y / 16f) + 0.3f * ValueNoise(x / 8f + 7f, y / 8f + 3f) + 0.2f * ValueNoise(x / 4f + 1f, y / 4f + 9f);
                // The factor runs from 0.45 to 1.2, so alpha can pass 1 and is clamped before the
                // byte cast.
                a *= 0.45f + 0.75f * n;
                byte shade = (byte)(225 + 30 * n);
                px[y * N + x] = new Color32(shade, shade, shade, (byte)(Math.Clamp(a, 0f, 1f) * 255f));
            }
        }
        return new Texture2D(N, N, px) { Name = "SmokeSprite", Repeat = false };
    }

    /// <summary>Smooth noise in 0..1 from a fixed lattice of pseudo-random values.</summary>
    private static float ValueNoise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        // Bilinear blend of the four corners: with fx = fy = 1 everything cancels but d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        // Relies on integer overflow wrapping: y = 4 already exceeds the int range.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>A soft white disc, bright in the middle and clear at the rim.</summary>
    private static Texture2D MakeParticleSprite()
    {
        const int N = 64;
        var px = new Color32[N * N];
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                float dx = (x + 0.5f) / N * 2f - 1f, dy = (y + 0.5f) / N * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep flattens the fade at centre and rim; halfway out, 0.5 stays 0.5 and
                // is stored as alpha 127.
                a = a * a * (3f - 2f * a);
                px[y * N + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        }
        return new Texture2D(N, N, px) { Name = "ParticleSprite", Repeat = false };
    }
}
