using System.Numerics;
using Engine;

namespace Client.Shell.Dialogs;

/// <summary>The app's dialog templates, built in code: a centred panel with its message and buttons, fading out when closed.</summary>
public static class DialogTemplates
{
    public const string HideState = "FadeOut";
    public const float HideSeconds = 0.15f;
    public static readonly Vector2 DialogSize = new(520, 240);
    internal static readonly Color PanelColor = new(0.1f, 0.12f, 0.16f, 0.95f);

    /// <summary>
    /// A message dialog, inactive, to be copied under a canvas: the message over a confirm and a cancel
    /// button, or over one confirm button, with the hide animation that tells it when it is gone.
    /// </summary>
    public static PopUpDialog PopUpDialog()
    {
        var node = Panel("PopUpDialog", DialogSize);
        node.SetActive(false);
        node.AddComponent<Animator>().AddState(new Animator.State(HideState, HideSeconds, alphaFrom: 1, alphaTo: 0,
            endMessage: nameof(Dialogs.PopUpDialog.OnHideAnimationFinish)));

        var dialog = node.AddComponent<PopUpDialog>();
        dialog.m_hideAnimation = HideState;
        dialog.m_message = Message(node);
        (dialog.m_sure, dialog.m_sureText) = DialogButton(node, "Sure", new Vector2(-130, -70), "OK");
        (dialog.m_cancel, dialog.m_cancelText) = DialogButton(node, "Cancel", new Vector2(130, -70), "Cancel");
        (dialog.m_oneSureButton, dialog.m_oneSureText) = DialogButton(node, "OneSure", new Vector2(0, -70), "OK");
        return dialog;
    }

    /// <summary>A dark panel of <paramref name="size"/>, kept centred and inside the window, with the canvas group its fades act on.</summary>
    internal static SceneObject Panel(string name, Vector2 size)
    {
        var node = StandardControls.CreatePanel();
        node.name = name;
        var rect = node.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = Vector2.Zero;
        node.GetComponent<Image>()!.color = PanelColor;
        node.AddComponent<CanvasGroup>();
        node.AddComponent<DialogPlacement>();
        return node;
    }

    private static Text Message(SceneObject dialog) => Label(dialog, "", new Vector2(0, 30), new Vector2(DialogSize.X - 40, 120));

    /// <summary>A white centred line of text on <paramref name="dialog"/>.</summary>
    internal static Text Label(SceneObject dialog, string content, Vector2 position, Vector2 size)
    {
        var node = StandardControls.CreateText();
        node.name = content.Length == 0 ? "Message" : "Label";
        node.transform.SetParent(dialog.transform, false);
        var rect = node.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        var text = node.GetComponent<Text>()!;
        text.text = content;
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = 24;
        text.color = new Color(1, 1, 1, 1);
        return text;
    }

    /// <summary>A 200×48 button named <paramref name="name"/> on <paramref name="dialog"/>, centred at <paramref name="position"/>, and its label.</summary>
    public static (Button, Text) DialogButton(SceneObject dialog, string name, Vector2 position, string label)
    {
        var node = StandardControls.CreateButton();
        node.name = name;
        node.transform.SetParent(dialog.transform, false);
        var rect = node.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(200, 48);
        rect.anchoredPosition = position;
        var text = node.GetComponentInChildren<Text>(includeInactive: true)!;
        text.text = label;
        text.fontSize = 22;
        return (node.GetComponent<Button>()!, text);
    }
}
