using System.Numerics;

namespace Client.Chat;

/// <summary>
/// The five pictures of the voice buttons, drawn in code: a microphone (on; on and heard, green with sound waves;
/// off, grey and struck through in red) and a loudspeaker (on, with sound waves; off, grey with a red cross). Each is
/// a square of <see cref="Size"/> pixels, its shapes anti-aliased by coverage; each made on first use and shared for
/// the run (<see cref="ChatSceneSession.Pictures"/>).
/// </summary>
public sealed class VoiceButtonPictures
{
    public const int Size = 64;

    public static readonly Color32 Light = new(242, 245, 250, 255);
    public static readonly Color32 Heard = new(64, 214, 120, 255);
    public static readonly Color32 Dimmed = new(150, 158, 170, 255);
    public static readonly Color32 Struck = new(235, 72, 72, 255);

    private Sprite? _micOn;
    private Sprite? _micSpeaking;
    private Sprite? _micOff;
    private Sprite? _listenerOn;
    private Sprite? _listenerOff;

    public Sprite micOn => _micOn ??= Paint("MicOn", (Microphone, Light));

    public Sprite micSpeaking => _micSpeaking ??= Paint("MicSpeaking", (Microphone, Heard), (MicrophoneWaves, Heard));

    public Sprite micOff => _micOff ??= Paint("MicOff", (p => Apart(Microphone(p), Slash(p, 3.5f)), Dimmed), (p => Slash(p, 0), Struck));

    public Sprite listenerOn => _listenerOn ??= Paint("ListenerOn", (Loudspeaker, Light), (LoudspeakerWaves, Light));

    public Sprite listenerOff => _listenerOff ??= Paint("ListenerOff", (Loudspeaker, Dimmed), (Cross, Struck));

    private static Sprite Paint(string name, params (Func<Vector2, float> Coverage, Color32 Color)[] layers)
    {
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                pixels[y * Size + x] = Composite(layers, new Vector2(x + 0.5f, y + 0.5f));
        var texture = new Texture2D(Size, Size, TextureFormat.RGBA32, false) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        var sprite = Sprite.Create(BuiltinResources.ShareForRun(texture), new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    /// <summary>The layers painted over each other, bottom first, in premultiplied colour.</summary>
    private static Color32 Composite((Func<Vector2, float> Coverage, Color32 Color)[] layers, Vector2 p)
    {
        var colour = Vector3.Zero;
        var alpha = 0f;
        foreach (var (coverage, layerColour) in layers)
        {
            var a = Math.Clamp(coverage(p), 0f, 1f);
            colour = colour * (1 - a) + new Vector3(layerColour.r, layerColour.g, layerColour.b) * a;
            alpha = alpha * (1 - a) + a;
        }
        if (alpha <= 0)
            return new Color32(0, 0, 0, 0);
        var straight = colour / alpha;
        return new Color32((byte)MathF.Round(straight.X), (byte)MathF.Round(straight.Y), (byte)MathF.Round(straight.Z), (byte)MathF.Round(alpha * 255));
    }

    /// <summary>Coverage from a signed distance to a shape's edge (negative inside), over one pixel.</summary>
    private static float Edge(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float Apart(float shape, float cut) => Math.Min(shape, 1 - cut);

    // The microphone: a capsule, the holder's arc under it, the stem and the foot.
    private static float Microphone(Vector2 p) => Math.Max(
        Math.Max(Edge(SegmentDistance(p, new Vector2(32, 33), new Vector2(32, 47)) - 9),
            Edge(ArcDistance(p, new Vector2(32, 36), 15, 180, 360) - 1.75f)),
        Math.Max(Edge(SegmentDistance(p, new Vector2(32, 21), new Vector2(32, 13)) - 1.75f),
            Edge(SegmentDistance(p, new Vector2(24, 12), new Vector2(40, 12)) - 1.75f)));

    private static float MicrophoneWaves(Vector2 p) => Math.Max(
        Edge(ArcDistance(p, new Vector2(32, 40), 23, -35, 35) - 1.5f),
        Edge(ArcDistance(p, new Vector2(32, 40), 23, 145, 215) - 1.5f));

    private static float Slash(Vector2 p, float margin) => Edge(SegmentDistance(p, new Vector2(14, 52), new Vector2(50, 10)) - 2.5f - margin);

    // The loudspeaker: a box and its cone, and the waves in front of it.
    private static float Loudspeaker(Vector2 p) => Math.Max(Edge(BoxDistance(p, new Vector2(12, 25), new Vector2(21, 39))),
        Edge(ConeDistance(p)));

    private static float LoudspeakerWaves(Vector2 p) => Math.Max(
        Edge(ArcDistance(p, new Vector2(34, 32), 10, -45, 45) - 1.75f),
        Edge(ArcDistance(p, new Vector2(34, 32), 19, -45, 45) - 1.75f));

    private static float Cross(Vector2 p) => Math.Max(
        Edge(SegmentDistance(p, new Vector2(41, 25), new Vector2(55, 39)) - 2.25f),
        Edge(SegmentDistance(p, new Vector2(41, 39), new Vector2(55, 25)) - 2.25f));

    /// <summary>The cone: from the box's side (x 21, y 25..39) widening to x 34, y 13..51; distance by its four edges.</summary>
    private static float ConeDistance(Vector2 p)
    {
        ReadOnlySpan<Vector2> corners = [new(21, 25), new(34, 13), new(34, 51), new(21, 39)];
        var inside = true;
        var nearest = float.MaxValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            nearest = Math.Min(nearest, SegmentDistance(p, a, b));
            var edge = b - a;
            if (edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X) < 0)
                inside = false;
        }
        return inside ? -nearest : nearest;
    }

    private static float BoxDistance(Vector2 p, Vector2 min, Vector2 max)
    {
        var centre = (min + max) / 2;
        var q = Vector2.Abs(p - centre) - (max - min) / 2;
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f);
    }

    /// <summary>Distance to the arc of <paramref name="radius"/> between two angles in degrees (anticlockwise from +x), round at its ends.</summary>
    private static float ArcDistance(Vector2 p, Vector2 centre, float radius, float fromDegrees, float toDegrees)
    {
        var d = p - centre;
        var angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        if (angle < fromDegrees)
            angle += 360;
        if (angle <= toDegrees)
            return MathF.Abs(d.Length() - radius);
        return Math.Min(Vector2.Distance(p, centre + radius * Direction(fromDegrees)), Vector2.Distance(p, centre + radius * Direction(toDegrees)));
    }

    private static Vector2 Direction(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
