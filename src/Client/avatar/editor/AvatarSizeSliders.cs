namespace Client.Avatar.Editor;

/// <summary>The body panels' three size sliders: they pass the player's drags to the window and show the worn sizes.</summary>
public static class AvatarSizeSliders
{
    /// <summary>Each slider's changes go to the open window, which sizes the model's bones.</summary>
    public static void Listen(Slider? height, Slider? width, Slider? head)
    {
        height?.onValueChanged.AddListener(_ => AvatarMainUIBase.Instance?.HeightChanged(height));
        width?.onValueChanged.AddListener(_ => AvatarMainUIBase.Instance?.WidthChanged(width));
        head?.onValueChanged.AddListener(_ => AvatarMainUIBase.Instance?.HeadSizeChanged(head));
    }

    /// <summary>
    /// Shows the worn outfit's sizes without telling the listeners: showing them must not write a size clamped to
    /// the slider's range back into the outfit; only the player's drags change it.
    /// </summary>
    public static void Show(AvatarVariationsNew model, Slider? height, Slider? width, Slider? head)
    {
        var sizes = model.GetCurrentDress().boneSizeList;
        height?.SetValueWithoutNotify(sizes[(int)EAvatarBoneSizeType.height]);
        width?.SetValueWithoutNotify(sizes[(int)EAvatarBoneSizeType.width]);
        head?.SetValueWithoutNotify(sizes[(int)EAvatarBoneSizeType.headSize]);
    }
}
