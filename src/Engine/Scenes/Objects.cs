using System.Numerics;
using Engine.Services;

namespace Engine.Scenes;

/// <summary>Destruction, copying and keeping of objects.</summary>
public static class Objects
{
    private static readonly List<object> s_pending = [];
    // The pending targets again, for a constant-time "already scheduled?": worlds destroy thousands at once.
    private static readonly HashSet<object> s_scheduled = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(object Target, double DueTime)> s_delayed = [];

    /// <summary>
    /// Destroys an object with its descendants at the end of the frame (OnDisable, then OnDestroy).
    /// Destroying something already destroyed or already scheduled does nothing.
    /// </summary>
    public static void Destroy(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Schedule(target);
    }

    /// <summary>Removes a component at the end of the frame. A Transform cannot be removed: destroy its object.</summary>
    public static void Destroy(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfTransform(target);
        Schedule(target);
    }

    /// <summary>Destroys <paramref name="target"/> at the end of the first frame at least <paramref name="delaySeconds"/> of game time from now.</summary>
    public static void Destroy(SceneObject target, float delaySeconds) => ScheduleDelayed(target, delaySeconds);

    public static void Destroy(Component target, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfTransform(target);
        ScheduleDelayed(target, delaySeconds);
    }

    public static void DestroyImmediate(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.DestroyNow();
    }

    public static void DestroyImmediate(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ThrowIfTransform(target);
        DestroyComponentNow(target);
    }

    /// <summary>False for null and for destroyed objects: the test for references that may have gone stale.</summary>
    public static bool IsAlive(SceneObject? target) => target is not null && !target.isDestroyed;

    public static bool IsAlive(Component? target) => target is not null && !target.isDestroyed;

    /// <summary>
    /// Copies <paramref name="template"/> with its whole subtree and all components (see <see cref="ObjectCopier"/>).
    /// Under a parent the copy keeps the template's local placement; without one it takes the template's world
    /// placement in the active scene. A given position and rotation are world values and win over both.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        parent?.sceneObject.ThrowIfDestroyed();
        return ObjectCopier.Copy(template, position, rotation, parent);
    }

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var source = template.sceneObject;
        var copy = Instantiate(source, parent: parent);
        int index = source.components.IndexOf(template);
        return (T)copy.components[index];
    }

    /// <summary>Moves the object's whole hierarchy to the kept scene, which no scene load unloads.</summary>
    public static void DontDestroyOnLoad(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.ThrowIfDestroyed();
        var root = target.transform.root;
        if (root != target.transform)
            Log.Warning($"DontDestroyOnLoad('{target.name}') keeps its whole hierarchy, from '{root.name}'.");
        SceneManager.MoveToScene(root.sceneObject, SceneManager.keptScene);
    }

    /// <summary>Runs the destructions scheduled for this frame, including those scheduled by OnDestroy callbacks.</summary>
    internal static void ProcessEndOfFrame()
    {
        PromoteDueDelayed();
        for (int i = 0; i < s_pending.Count; i++)
        {
            switch (s_pending[i])
            {
                case SceneObject sceneObject:
                    sceneObject.DestroyNow();
                    break;
                case Component component:
                    DestroyComponentNow(component);
                    break;
            }
        }
        s_pending.Clear();
        s_scheduled.Clear();
    }

    internal static void Reset()
    {
        s_pending.Clear();
        s_scheduled.Clear();
        s_delayed.Clear();
    }

    private static void Schedule(object target)
    {
        if (s_scheduled.Add(target))
            s_pending.Add(target);
    }

    private static void ScheduleDelayed(object target, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(delaySeconds >= 0) || !float.IsFinite(delaySeconds))
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "The delay must be a finite, non-negative number of seconds.");
        s_delayed.Add((target, Time.timeAsDouble + delaySeconds));
    }

    private static void PromoteDueDelayed()
    {
        for (int i = s_delayed.Count - 1; i >= 0; i--)
        {
            if (s_delayed[i].DueTime > Time.timeAsDouble + 1e-6)
                continue;
            Schedule(s_delayed[i].Target);
            s_delayed.RemoveAt(i);
        }
    }

    private static void DestroyComponentNow(Component component)
    {
        if (component.isDestroyed)
            return;
        component.HandleDeactivated();
        component.HandleDestroying();
        component.sceneObject.Remove(component);
        component.MarkDestroyed();
    }

    private static void ThrowIfTransform(Component target)
    {
        if (target is Transform)
            throw new InvalidOperationException($"The Transform of '{target.name}' cannot be removed; destroy the object instead.");
    }
}
