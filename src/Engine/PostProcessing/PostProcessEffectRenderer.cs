namespace Engine.PostProcessing;

/// <summary>
/// Draws one custom effect each frame through the context's commands, from <see cref="PostProcessRenderContext.source"/>
/// into <see cref="PostProcessRenderContext.destination"/>. The layer makes it when its settings first show
/// up enabled, calls <see cref="Render"/> every frame they stay enabled and supported, and
/// <see cref="Release"/> when they go.
/// </summary>
public abstract class PostProcessEffectRenderer
{
    /// <summary>True when the effect must start over (no kept frames) at its next render.</summary>
    public bool resetHistory { get; set; } = true;

    public PostProcessEffectSettings settings { get; internal set; } = null!;

    public virtual void Init()
    {
    }

    public virtual void ResetHistory() => resetHistory = true;

    public abstract void Render(PostProcessRenderContext context);

    public virtual void Release() => ResetHistory();
}

/// <summary>A renderer that reads its settings as <typeparamref name="T"/>.</summary>
public abstract class PostProcessEffectRenderer<T> : PostProcessEffectRenderer where T : PostProcessEffectSettings
{
    public new T settings => (T)base.settings;
}

/// <summary>The custom effects the stack knows: settings types with the renderer each gets.</summary>
public static class PostProcessEffects
{
    private static readonly Dictionary<Type, Func<PostProcessEffectRenderer>> s_renderers = [];

    public static void Register<TSettings>(Func<PostProcessEffectRenderer> makeRenderer) where TSettings : PostProcessEffectSettings
    {
        ArgumentNullException.ThrowIfNull(makeRenderer);
        s_renderers[typeof(TSettings)] = makeRenderer;
    }

    internal static Func<PostProcessEffectRenderer>? RendererFor(Type settingsType) => s_renderers.GetValueOrDefault(settingsType);
}
