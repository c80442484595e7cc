using System.Numerics;
using Client.Chat;
using Client.Shell;
using Engine;

namespace App;

/// <summary>
/// The chat's scene objects, built in code on a screen canvas above the world and under the sign-in wait screen (so
/// the web views, the dialogs and the wait screen cover it): the voice chat manager; the chat root, inactive until
/// the voice login, with the command processor, the console window and the lobby lines; the match view with the
/// roster at the top right and the microphone and speaker buttons at the bottom left, next to the chat button.
/// </summary>
public static class ChatScene
{
    public const int SortingOrder = LoginWaitScreen.SortingOrder - 1;

    public const float ButtonSize = 56;
    public const float ButtonGap = 8;

    /// <summary>The roster's top-right corner, under the hub menu's buttons.</summary>
    public static readonly Vector2 RosterPosition = new(-ConsoleLayout.Margin, -104);

    public static readonly Color ButtonColor = new(0.12f, 0.15f, 0.21f, 0.9f);

    /// <summary>Builds the chat under a canvas of its own and hands the shell its voice chat manager.</summary>
    public static VoiceManager Build(UiLogin shell)
    {
        ArgumentNullException.ThrowIfNull(shell);
        var canvas = LoginShellScene.ScreenCanvas("Chat", SortingOrder);
        var voice = new SceneObject("VoiceManager").AddComponent<VoiceManager>();
        voice.m_shell = shell;
        voice.m_matchView = MatchView(canvas.transform, voice);
        voice.m_chattingRoot = ChatRoot(canvas.transform, voice);
        shell.m_voiceManager = voice;
        return voice;
    }

    private static SceneObject MatchView(Transform canvas, VoiceManager voice)
    {
        var node = ConsoleLayout.Stretched("MatchView", canvas);
        var view = node.AddComponent<MatchViewManager>();
        var rosterNode = ConsoleLayout.Stretched("Roster", node.transform);
        view.m_roster = rosterNode.AddComponent<RosterManager>();
        var rosterView = RosterView.Create(rosterNode.transform, view.m_roster);
        rosterView.GetComponent<RectTransform>()!.anchoredPosition = RosterPosition;
        view.m_controller = VoiceButtons(node.transform, voice);
        return node;
    }

    private static FunctionButtonController VoiceButtons(Transform parent, VoiceManager voice)
    {
        var node = ConsoleLayout.Stretched("VoiceButtons", parent);
        var controller = node.AddComponent<FunctionButtonController>();
        controller.m_voiceManager = voice;
        var pictures = ChatSceneSession.Current.Pictures;
        controller.m_micOn = pictures.micOn;
        controller.m_micSpeaking = pictures.micSpeaking;
        controller.m_micOff = pictures.micOff;
        controller.m_listenerOn = pictures.listenerOn;
        controller.m_listenerOff = pictures.listenerOff;

        var microphone = RoundButton(node.transform, "Microphone", 0);
        microphone.sceneObject.AddComponent<LocalSpeakerController>();
        microphone.onClick.AddListener(controller.OnSpeakerClicked);
        controller.m_speakerImg = Picture(microphone.sceneObject, pictures.micOff);

        var speaker = RoundButton(node.transform, "Speaker", 1);
        speaker.sceneObject.AddComponent<LocalListenerController>();
        speaker.onClick.AddListener(controller.OnListenerClicked);
        controller.m_listenerImg = Picture(speaker.sceneObject, pictures.listenerOn);
        return controller;
    }

    private static SceneObject ChatRoot(Transform canvas, VoiceManager voice)
    {
        var root = ConsoleLayout.Stretched("ChatRoot", canvas);
        root.SetActive(false);
        var processor = root.AddComponent<CommandProcessor>();
        processor.m_voiceManager = voice;
        var console = root.AddComponent<ConsoleController>();
        console.m_voiceManager = voice;
        ConsoleLayout.Build(console, root.transform);
        var open = RoundButton(root.transform, "OpenChat", 2);
        Label(open.sceneObject, "Chat", 16);
        open.onClick.AddListener(console.OnLobbyTextButtonClicked);
        return root;
    }

    /// <summary>A round button in the bottom-left row at <paramref name="slot"/>.</summary>
    private static Button RoundButton(Transform parent, string name, int slot)
    {
        var node = new SceneObject(name);
        var shape = node.AddComponent<RectTransform>();
        node.transform.SetParent(parent, false);
        shape.anchorMin = shape.anchorMax = shape.pivot = Vector2.Zero;
        shape.sizeDelta = new Vector2(ButtonSize);
        shape.anchoredPosition = new Vector2(ConsoleLayout.Margin + slot * (ButtonSize + ButtonGap), ConsoleLayout.Margin);
        var background = node.AddComponent<Image>();
        background.sprite = StandardSprites.knob;
        var button = node.AddComponent<Button>();
        button.targetGraphic = background;
        button.colors = ConsoleLayout.Tints(ButtonColor);
        return button;
    }

    private static Image Picture(SceneObject button, Sprite picture)
    {
        var node = new SceneObject("Picture");
        var shape = node.AddComponent<RectTransform>();
        node.transform.SetParent(button.transform, false);
        shape.sizeDelta = new Vector2(ButtonSize - 14);
        shape.anchoredPosition = Vector2.Zero;
        var image = node.AddComponent<Image>();
        image.sprite = picture;
        image.raycastTarget = false;
        return image;
    }

    private static Text Label(SceneObject parent, string content, int size)
    {
        var node = ConsoleLayout.Stretched("Label", parent.transform);
        var text = node.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = ConsoleLayout.LightText;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        return text;
    }
}
