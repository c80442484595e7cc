/*
 * Puts the friends panel together in code and wires each node into the field FriendListUIPanel or
 * FriendItem expects. Build makes the root, the scroll view and the two lists, then has Entry make
 * the template for a single friend. The smaller helpers get their nodes from Node, which sizes and
 * parents them. The panel is returned with its root still inactive, so the caller has to activate
 * it.
 */
using System.Numerics;
using Client.Platform.Social;

namespace Platform.Bench;

/// <summary>
/// A friends panel shaped as the app's: a canvas, a scroll view whose content stacks the two headed lists under layout
/// groups, and an entry template with its picture, labels and buttons.
/// </summary>
internal static class BenchFriendsPanel
{
    public static FriendListUIPanel Build(IFriendRequests requests)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = Node("FriendListUIPanel", canvas.transform, new Vector2(640, 800));
        // Switched off before the panel component is added, so its requests, shell and child
        // references are all set while it is inactive.
        root.SetActive(false);
        root.AddComponent<Image>();
        var panel = root.AddComponent<FriendListUIPanel>();
        panel.m_requests = requests;
        panel.m_shell = new BenchShell();
        panel.m_userName = Label(root.transform, 24);
        panel.m_normalRoot = Node("Normal", root.transform, new Vector2(600, 700));
        var scroll = StandardControls.CreateScrollView();
        scroll.transform.SetParent(panel.m_normalRoot.transform, false);
        scroll.GetComponent<RectTransform>()!.sizeDelta = new Vector2(600, 700);
        panel.m_friendRootObj = scroll;
        var view = scroll.GetComponent<ScrollView>()!;
        var content = view.content!;
        // The content stacks its children in the order they are added below: online label, online
        // list, offline label, offline list.
        Column(content.sceneObject);
        // Lets the content's height follow what its children ask for, so the scrollable range
        // grows with the lists instead of staying at a fixed size.
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        panel.m_viewRoot = content;
        panel.m_scrollbar = view.verticalScrollbar;
        panel.m_scrollbar!.value = 0;
        panel.m_onlineText = Label(content, 18);
        // A zero size is enough here, because the content's layout group controls the width and
        // height of its children.
        panel.m_onlineFriendRoot = Column(Node("Online", content, Vector2.Zero)).transform;
        panel.m_offlineText = Label(content, 18);
        panel.m_offlineFriendRoot = Column(Node("Offline", content, Vector2.Zero)).transform;
        // The template hangs under the root and not under a list, so it takes no place among the
        // laid-out entries.
        panel.m_friendItemPrefab = Entry(root.transform);
        return panel;
    }

    private static FriendItem Entry(Transform parent)
    {
        var node = Node("FriendItem", parent, new Vector2(576, 64));
        // A Column sets its children's heights from their preferred height, so the 64 in the
        // node's size is not enough and is repeated here. Ten such entries ask for 640.
        node.AddComponent<LayoutElement>().preferredHeight = 64;
        node.AddComponent<Image>();
        var item = node.AddComponent<FriendItem>();
        item.m_userImage = Node("Icon", node.transform, new Vector2(48)).AddComponent<Image>();
        item.m_userName = Label(node.transform, 20);
        item.m_statusImage = Node("Status", node.transform, new Vector2(12)).AddComponent<Image>();
        item.m_statusText = Label(node.transform, 16);
        item.m_functionButtonObj = Button(node.transform, "...");
        item.m_inviteButtonObj = Button(node.transform, "Invite");
        item.m_invitedButtonObj = Button(node.transform, "Invited");
        item.m_followButtonObj = Button(node.transform, "Follow");
        item.m_unFollowRootObj = Button(node.transform, "Unfollow");
        item.m_unFollowRootObj.SetActive(false);
        node.SetActive(false);
        return item;
    }

    private static SceneObject Button(Transform parent, string label)
    {
        var node = Node(label, parent, new Vector2(110, 40));
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        Label(node.transform, 18).text = label;
        return node;
    }

    private static SceneObject Column(SceneObject node)
    {
        var layout = node.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = true;
        // Spare height is not shared out among the children, so a short list keeps its entries at
        // their preferred height.
        layout.childForceExpandHeight = false;
        return node;
    }

    private static Text Label(Transform parent, int size)
    {
        var text = Node("Label", parent, new Vector2(300, 28)).AddComponent<Text>();
        text.fontSize = size;
        return text;
    }

    private static SceneObject Node(string name, Transform parent, Vector2 size)
    {
        var node = new SceneObject(name);
        node.AddComponent<RectTransform>().sizeDelta = size;
        // Passing false keeps the node's local placement relative to its new parent, rather than
        // holding on to its world position.
        node.transform.SetParent(parent, false);
        return node;
    }
}
