using Kickstand.Engine.Rendering;

namespace Kickstand.Game.Levels;

/// <summary>Meshes and textures the level builder makes: road surfaces in metres, a coloured ground grid.</summary>
public static class LevelMeshes
{
    /// <summary>Metres of road one repeat of the road texture covers.</summary>
    public const float RoadTextureLength = 8f;

    /// <summary>A flat quad facing +y, width along x and length along z, with v in road-texture repeats.</summary>
    public static Mesh RoadSurface(float width, float length)
    {
        float hx = width * 0.5f, hz = length * 0.5f, v = length / RoadTextureLength;
        var mesh = new Mesh("RoadSurface")
        {
            Vertices = [new(-hx, 0, -hz), new(hx, 0, -hz), new(hx, 0, hz), new(-hx, 0, hz)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uvs = [new(0, 0), new(1, 0), new(1, v), new(0, v)],
            // Counter-clockwise seen from above (+y), the engine's front face.
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The road texture: asphalt with coloured kerbs at the edges and a dashed centre line.</summary>
    public static Texture2D RoadTexture(Color asphalt, Color kerb)
    {
        const int w = 64, h = 64;
        var px = new Color32[w * h];
        var white = Color32.FromColor(new Color(0.92f, 0.92f, 0.9f));
        var kerbA = Color32.FromColor(kerb);
        var rng = new System.Random(7);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float grain = (float)rng.NextDouble() * 0.06f - 0.03f;
                var c = Color32.FromColor(new Color(asphalt.R + grain, asphalt.G + grain, asphalt.B + grain));
                if (x < 3 || x >= w - 3) c = (y / 16) % 2 == 0 ? kerbA : white;
                else if (x == 4 || x == w - 5) c = white;
                else if ((x == w / 2 || x == w / 2 - 1) && (y % 32) < 16) c = white;
                px[y * w + x] = c;
            }
        }
        return new Texture2D(w, h, px) { Name = "Road" };
    }

    /// <summary>A hump's face: the road's asphalt and kerbs with a yellow band across, so bumps are seen coming.</summary>
    public static Texture2D BumpTexture(Color asphalt, Color kerb)
    {
        const int w = 64, h = 32;
        var px = new Color32[w * h];
        var white = Color32.FromColor(new Color(0.92f, 0.92f, 0.9f));
        var kerbA = Color32.FromColor(kerb);
        var band = Color32.FromColor(new Color(0.95f, 0.75f, 0.1f));
        var rng = new System.Random(5);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float grain = (float)rng.NextDouble() * 0.06f - 0.03f;
                var c = Color32.FromColor(new Color(asphalt.R + grain, asphalt.G + grain, asphalt.B + grain));
                if (x < 3 || x >= w - 3) c = (y / 16) % 2 == 0 ? kerbA : white;
                else if (y >= 2 && y < 9) c = band;
                px[y * w + x] = c;
            }
        }
        return new Texture2D(w, h, px) { Name = "Bump" };
    }

    /// <summary>Bridge planks across the deck, each a slightly different wood tone, with dark gaps between.</summary>
    public static Texture2D PlankTexture(Color wood)
    {
        const int w = 32, h = 64, plank = 8;
        var px = new Color32[w * h];
        var rng = new System.Random(11);
        float tone = 0f;
        for (int y = 0; y < h; y++)
        {
            if (y % plank == 0) tone = (float)rng.NextDouble() * 0.16f - 0.08f;
            for (int x = 0; x < w; x++)
            {
                float grain = (float)rng.NextDouble() * 0.05f;
                float k = y % plank == plank - 1 ? -0.22f : tone + grain;
                px[y * w + x] = Color32.FromColor(new Color(wood.R + k, wood.G + k * 0.8f, wood.B + k * 0.6f));
            }
        }
        return new Texture2D(w, h, px) { Name = "Planks" };
    }

    /// <summary>A flat ground grid centred on the origin whose vertex colours wander between two tones.</summary>
    public static Mesh Ground(float sizeX, float sizeZ, int cells, Color a, Color b, int seed)
    {
        int n = Math.Max(1, cells);
        var verts = new Vector3[(n + 1) * (n + 1)];
        var colors = new Color32[verts.Length];
        var normals = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        var noise = new ValueNoise(seed);
        for (int iz = 0; iz <= n; iz++)
        {
            for (int ix = 0; ix <= n; ix++)
            {
                int i = iz * (n + 1) + ix;
                float x = (ix / (float)n - 0.5f) * sizeX, z = (iz / (float)n - 0.5f) * sizeZ;
                verts[i] = new Vector3(x, 0f, z);
                normals[i] = Vector3.UnitY;
                uvs[i] = new Vector2(ix / (float)n, iz / (float)n);
                float t = noise.At(x / 60f, z / 60f) * 0.7f + noise.At(x / 13f, z / 13f) * 0.3f;
                colors[i] = Color32.FromColor(Color.Lerp(a, b, t));
            }
        }
        var tris = new int[n * n * 6];
        int k = 0;
        for (int iz = 0; iz < n; iz++)
        {
            for (int ix = 0; ix < n; ix++)
            {
                int i0 = iz * (n + 1) + ix, i1 = i0 + 1, i2 = i0 + n + 1, i3 = i2 + 1;
                tris[k++] = i0; tris[k++] = i2; tris[k++] = i1;
                tris[k++] = i1; tris[k++] = i2; tris[k++] = i3;
            }
        }
        var mesh = new Mesh("Ground") { Vertices = verts, Normals = normals, Uvs = uvs, Colors = colors, Triangles = tris };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Smooth 2D value noise in 0..1.</summary>
    private sealed class ValueNoise(int seed)
    {
        private float Hash(int x, int z)
        {
            unchecked
            {
                uint h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
                h = (h ^ (h >> 13)) * 1274126177u;
                return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
            }
        }

        public float At(float x, float z)
        {
            int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
            float fx = x - x0, fz = z - z0;
            fx = fx * fx * (3f - 2f * fx);
            fz = fz * fz * (3f - 2f * fz);
            float a = Hash(x0, z0), b = Hash(x0 + 1, z0), c = Hash(x0, z0 + 1), d = Hash(x0 + 1, z0 + 1);
            return (a + (b - a) * fx) + ((c + (d - c) * fx) - (a + (b - a) * fx)) * fz;
        }
    }
}
