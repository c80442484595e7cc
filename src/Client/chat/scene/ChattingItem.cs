using System.Collections;

namespace Client.Chat;

/// <summary>
/// One line of the lobby overlay: shown by <see cref="Initialize"/>, hidden again <see cref="life"/> seconds later,
/// when it tells <see cref="s_lifeFinishHandler"/> so the console can recycle its slot. Hidden from outside, it stops
/// its timer and never tells.
/// </summary>
public sealed class ChattingItem : Behaviour
{
    public Text? m_content;

    /// <summary>Raised with the line whose life ended.</summary>
    public static event Action<ChattingItem>? s_lifeFinishHandler
    {
        add => ChatSceneSession.Current.LifeFinished += value;
        remove => ChatSceneSession.Current.LifeFinished -= value;
    }

    /// <summary>Seconds a line stays shown.</summary>
    public float life = 10.0f;

    private Routine? _timer;

    /// <summary>Shows the line and starts its life anew.</summary>
    public void Initialize()
    {
        sceneObject.SetActive(true);
        StopRoutine(_timer);
        _timer = StartRoutine(Tick());
    }

    public IEnumerator Tick()
    {
        yield return new WaitSeconds(life);
        _timer = null;
        sceneObject.SetActive(false);
        if (!isDestroyed)
            ChatSceneSession.Current.LifeFinished?.Invoke(this);
        // Hiding the line stopped this routine; it yields once more so the scheduler finds it stopped rather than
        // ending it a second time (which it does not survive).
        yield return null;
    }

    /// <summary>Sizes the text to its one line, and wraps it at <paramref name="width"/> when that line is wider.</summary>
    public void OnArrange(float width)
    {
        var text = Content;
        var fitter = Fitter(text);
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        TextWidth.Limit(text, fitter, width);
    }

    protected override void OnDisable()
    {
        StopRoutine(_timer);
        _timer = null;
        if (!sceneObject.isDestroyed)
            sceneObject.SetActive(false);
    }

    private Text Content => m_content ?? throw new InvalidOperationException($"The lobby line '{sceneObject.name}' has no text.");

    private static ContentSizeFitter Fitter(Text text) => text.GetComponent<ContentSizeFitter>()
        ?? throw new InvalidOperationException($"The text '{text.sceneObject.name}' has no size fitter.");
}
