using System.Numerics;
using Engine;

namespace Client.Shell;

/// <summary>
/// A ring of dots, one of them lit, the light stepping round in real time (a paused game does not stop it), so a
/// person sees that something is being waited for rather than that the app hangs.
/// </summary>
public sealed class LoadingSpinner : Behaviour
{
    public const int DotCount = 8;
    public const float StepSeconds = 0.1f;
    public const float Radius = 22;
    public static readonly Vector2 DotSize = new(9, 9);

    private readonly Image[] _dots = new Image[DotCount];

    public Color litColor { get; set; } = new(0.9f, 0.92f, 0.95f, 1);

    public Color dimColor { get; set; } = new(0.9f, 0.92f, 0.95f, 0.2f);

    /// <summary>The dot that is lit now.</summary>
    public int litDot => (int)(Time.realtimeSinceStartup / StepSeconds) % DotCount;

    protected override void Awake()
    {
        for (var i = 0; i < DotCount; i++)
            _dots[i] = Dot(i);
        // Lit from the first drawn frame: the frame after a scene load may be a long one.
        LightDot();
    }

    protected override void Update() => LightDot();

    private void LightDot()
    {
        var lit = litDot;
        for (var i = 0; i < DotCount; i++)
            _dots[i].color = i == lit ? litColor : dimColor;
    }

    public Color ColorOf(int dot) => _dots[dot].color;

    private Image Dot(int index)
    {
        var dot = StandardControls.CreateImage();
        dot.name = "Dot" + index;
        dot.transform.SetParent(sceneObject.transform, false);
        var shape = dot.GetComponent<RectTransform>()!;
        shape.sizeDelta = DotSize;
        // Clockwise from the top, as a clock's hand goes.
        var angle = index * 2 * MathF.PI / DotCount;
        shape.anchoredPosition = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * Radius;
        var image = dot.GetComponent<Image>()!;
        image.raycastTarget = false;
        image.color = dimColor;
        return image;
    }
}
