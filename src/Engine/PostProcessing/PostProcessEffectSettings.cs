namespace Engine.PostProcessing;

/// <summary>
/// The settings of one effect in a profile: an enabled switch and the effect's parameters. The stack
/// draws an effect only while its resolved settings are enabled and supported on the device.
/// </summary>
public abstract class PostProcessEffectSettings
{
    private readonly List<IPostParameter> _parameters = [];

    protected PostProcessEffectSettings() => enabled = Parameter(false);

    public PostParameter<bool> enabled { get; }

    /// <summary>A settings block that is not active takes no part in resolution.</summary>
    public bool active { get; set; } = true;

    /// <summary>Every parameter, <see cref="enabled"/> first, in the order the effect declares them.</summary>
    public IReadOnlyList<IPostParameter> parameters => _parameters;

    public virtual bool IsEnabledAndSupported(PostProcessRenderContext context) => enabled.value;

    protected PostParameter<T> Parameter<T>(T defaultValue)
    {
        var parameter = new PostParameter<T>(defaultValue);
        _parameters.Add(parameter);
        return parameter;
    }
}
