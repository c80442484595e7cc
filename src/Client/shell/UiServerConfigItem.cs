using Engine;

namespace Client.Shell;

/// <summary>One row of the server chooser: a configuration's name on a background that shows whether it is chosen.</summary>
public sealed class UiServerConfigItem : Behaviour
{
    public delegate void OnChoosed(UiServerConfigItem item);

    public Text? m_text;
    public Image? m_image;
    public Color m_normalColor = new(1, 1, 1, 0.6f);
    public Color m_highlightColor = new(0.55f, 0.8f, 1, 1);

    /// <summary>Set by the chooser: what a click on the row does.</summary>
    public OnChoosed? onChoosedEvent { get; set; }

    public string title
    {
        set
        {
            if (m_text is not null) m_text.text = value;
        }
    }

    public bool selected
    {
        set
        {
            if (m_image is not null) m_image.color = value ? m_highlightColor : m_normalColor;
        }
    }

    public void OnClick() => onChoosedEvent?.Invoke(this);
}
