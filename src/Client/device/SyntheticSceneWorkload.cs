using System.Numerics;
using Engine;

namespace Client.Device;

/// <summary>
/// The benchmark's fixed scene: four grid meshes with random 512² textures, 50 opaque and 32 transparent
/// draws into an off-screen target of the screen's size, a three-step bloom chain down and back up, and a
/// 4×4 read-back that waits for the GPU to finish.
/// </summary>
public sealed class SyntheticSceneWorkload : IBenchmarkWorkload
{
    private const int TextureSize = 512;
    private static readonly (int vertices, float side)[] s_grids = [(2000, 10), (1000, 7), (500, 6), (200, 8)];

    private readonly Mesh[] _meshes;
    private readonly Material[] _opaque = new Material[4];
    private readonly Material[] _transparent = new Material[4];
    private readonly RenderTexture _screen;
    private readonly RenderTexture[] _bloom;
    private readonly SceneObject _cameraObject;
    private readonly Camera _camera;
    private readonly Texture2D _readBack = new(4, 4, TextureFormat.RGBA32, mipChain: false);

    public SyntheticSceneWorkload()
    {
        _meshes = [.. s_grids.Select(grid => GridMesh(grid.vertices, grid.side))];
        var random = new Random();
        var shader = Shader.Find("Standard") ?? throw new InvalidOperationException("The benchmark needs the built-in shader 'Standard'.");
        for (var k = 0; k < 4; k++)
        {
            _opaque[k] = new Material(shader) { name = "BenchmarkOpaque" + k, mainTexture = RandomTexture(random) };
            _opaque[k].SetTexture("_BumpMap", RandomTexture(random));
            _opaque[k].SetTexture("_GlossMap", RandomTexture(random));
            _opaque[k].EnableKeyword("_NORMALMAP");
            _opaque[k].EnableKeyword("_ROUGHNESSMAP");
            _transparent[k] = new Material(_opaque[k]) { name = "BenchmarkTransparent" + k, renderQueue = 3000, zWrite = false };
        }
        var (width, height) = (Math.Max(4, Screen.width), Math.Max(4, Screen.height));
        _screen = new RenderTexture(width, height, 16);
        _bloom = [new RenderTexture(width, height, 0), new RenderTexture(width / 2, height / 2, 0), new RenderTexture(width / 4, height / 4, 0)];
        _cameraObject = new SceneObject("(benchmark camera)");
        _camera = _cameraObject.AddComponent<Camera>();
        _camera.enabled = false;
        _camera.orthographic = true;
        _camera.orthographicSize = 30;
        _camera.aspect = 1;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(1, 1, 1, 1);
        _camera.targetTexture = _screen;
    }

    /// <summary>An n-by-n grid, n the square root of the vertex count truncated, of side length <paramref name="side"/>.</summary>
    public static Mesh GridMesh(int vertexCount, float side)
    {
        var n = (int)Math.Sqrt(vertexCount);
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uv = new Vector2[n * n];
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                positions[i * n + j] = new Vector3(j * side / n, i * side / n, 0);
                normals[i * n + j] = Vector3.UnitZ;
                uv[i * n + j] = new Vector2(j / (float)n, i / (float)n);
            }
        var triangles = new List<int>((n - 1) * (n - 1) * 6);
        for (var i = 0; i < n - 1; i++)
            for (var j = 0; j < n - 1; j++)
            {
                var a = i * n + j;
                triangles.AddRange([a, a + 1, a + n + 1, a + n + 1, a + n, a]);
            }
        var mesh = new Mesh { name = $"BenchmarkGrid{n}", vertices = positions, normals = normals, uv = uv };
        mesh.triangles = [.. triangles];
        return mesh;
    }

    public void Execute()
    {
        var draw = 0;
        foreach (var z in (float[])[-1, -4])
            for (var r = 0; r < 5; r++)
                foreach (var c in (float[])[-50, -40, -30, -20, -10])
                    Draw(_opaque, draw++, new Vector3(0.7f * Math.Abs(z) + c + 20, 0.5f * Math.Abs(z) + 12 * r - 30, z));
        draw = 0;
        foreach (var z in (float[])[-30, -23])
            for (var r = 0; r < 4; r++)
                foreach (var c in (float[])[-48, -36, -24, -12])
                    Draw(_transparent, draw++, new Vector3(0.5f * Math.Abs(z) + c + 18, 0.5f * Math.Abs(z) + 12 * r - 30, z));
        _camera.Render();
        Graphics.Blit(_screen, _bloom[0]);
        Graphics.Blit(_bloom[0], _bloom[1]);
        Graphics.Blit(_bloom[1], _bloom[2]);
        Graphics.Blit(_bloom[2], _bloom[1]);
        Graphics.Blit(_bloom[1], _bloom[0]);
        Graphics.Blit(_bloom[0], _screen);
        var previous = RenderTexture.active;
        RenderTexture.active = _screen;
        _readBack.ReadPixels(new Rect(0, 0, 4, 4), 0, 0, recalculateMipMaps: false);
        RenderTexture.active = previous;
    }

    public void Dispose()
    {
        Objects.DestroyImmediate(_cameraObject);
        _screen.Release();
        foreach (var target in _bloom)
            target.Release();
    }

    private void Draw(Material[] materials, int draw, Vector3 at) =>
        Graphics.DrawMesh(_meshes[draw % 4], Matrix4x4.CreateTranslation(at), materials[draw % 4], 0, _camera);

    private static Texture2D RandomTexture(Random random)
    {
        var bytes = new byte[TextureSize * TextureSize * 4];
        random.NextBytes(bytes);
        var pixels = new Color32[TextureSize * TextureSize];
        for (var p = 0; p < pixels.Length; p++)
            pixels[p] = new Color32(bytes[4 * p], bytes[4 * p + 1], bytes[4 * p + 2], bytes[4 * p + 3]);
        var texture = new Texture2D(TextureSize, TextureSize, TextureFormat.RGBA32, mipChain: true);
        texture.SetPixels32(pixels);
        texture.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        return texture;
    }
}
