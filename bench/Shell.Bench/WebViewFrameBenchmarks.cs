using BenchmarkDotNet.Attributes;
using Engine.Backends.Raylib;

namespace Shell.Bench;

/// <summary>
/// The cost of drawing one picture of a 1280×720 web view, as the web views do for each screencast frame: the
/// frame's base64 JPEG (the platform's login page, from the system's browser engine) decoded to RGBA rows
/// bottom first, and those rows adopted by the view's texture and uploaded to the GPU of a hidden window.
/// Needs a display (or a virtual one) for the upload.
/// </summary>
[MemoryDiagnoser]
public class WebViewFrameBenchmarks
{
    private const int Width = 1280;
    private const int Height = 720;

    private string _frame = "";
    private DecodedImage _decoded;
    private RaylibBackend _window = null!;
    private Texture2D _texture = null!;

    [GlobalSetup]
    public void Setup()
    {
        var browser = BenchBrowser.StartAsync("about:blank", Width, Height).GetAwaiter().GetResult();
        try
        {
            _frame = browser.PictureAsync(LoginPage(), Width, Height).GetAwaiter().GetResult();
        }
        finally
        {
            browser.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        _decoded = Decode();
        _window = RaylibBackend.Install(Width, Height, "web view frames", hidden: true);
        _texture = new Texture2D(1, 1, TextureFormat.RGBA32, mipChain: false);
    }

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();

    [Benchmark]
    public DecodedImage Decode() => ImageCodec.Decode(Convert.FromBase64String(_frame), bottomRowFirst: true);

    [Benchmark]
    public void Upload() => Show(_decoded);

    [Benchmark]
    public void DecodeAndUpload() => Show(Decode());

    private void Show(DecodedImage frame)
    {
        _texture.AdoptRawTextureData(frame.width, frame.height, TextureFormat.RGBA32, frame.rgba);
        _texture.Apply(updateMipmaps: false);
    }

    private static string LoginPage()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var page = Path.Combine(folder.FullName, "src", "DevPlatform", "wwwroot", "pages", "login.html");
            if (File.Exists(page))
                return new Uri(page).AbsoluteUri;
        }
        throw new FileNotFoundException("The platform's login page (src/DevPlatform/wwwroot/pages/login.html) is not above the benchmark's folder.");
    }
}
