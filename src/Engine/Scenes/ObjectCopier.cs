using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Scenes;

/// <summary>
/// Deep copy of an object tree, the way <see cref="Objects.Instantiate"/> makes one. Every object in the
/// subtree is recreated with its settings and transform; every component is copied field by field
/// (member-wise), then:
/// <list type="bullet">
/// <item>fields referring to an object or component inside the copied tree are redirected to its copy
/// (references outside the tree, and to meshes, materials, textures and other resources, stay shared);</item>
/// <item>arrays and <see cref="List{T}"/> fields are copied so the copy can change them alone, with the same redirection of their elements;</item>
/// <item>finally <see cref="Component.CopyFrom"/> runs on each copy for state a component wants to own outright.</item>
/// </list>
/// The copy joins the world last, so its behaviours wake only once the whole tree exists.
/// </summary>
internal static class ObjectCopier
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_copiedFields = new();

    internal static SceneObject Copy(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, copies);
        foreach (var copy in copies.Values)
        {
            if (copy is Component component && copy is not Transform)
                Redirect(component, copies);
        }
        foreach (var (source, copy) in copies)
        {
            if (copy is Component component && copy is not Transform)
                InvokeCopyFrom(component, (Component)source);
        }

        var scene = parent?.sceneObject.scene ?? SceneManager.activeScene;
        root.MoveToScene(scene);
        root.transform.AttachBuilt(parent, scene);
        // A copy made under a parent keeps the template's layout in that parent, as the template had it in its own.
        if (parent is not null && root.GetComponent<IParentShapeFollower>() is { } follower)
            follower.ParentShapeChanged(template.GetComponent<IParentShapeFollower>()!.ParentShape(), worldPositionStays: false);
        if (parent is null)
        {
            root.transform.rotation = template.transform.rotation;
            root.transform.position = template.transform.position;
        }
        if (rotation is { } worldRotation)
            root.transform.rotation = worldRotation;
        if (position is { } worldPosition)
            root.transform.position = worldPosition;
        root.RefreshActivation();
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Dictionary<object, object> copies)
    {
        var copy = SceneObject.CreateDetached(source.name);
        copy.CopySettingsFrom(source);
        copies[source] = copy;
        copies[source.transform] = copy.transform;
        foreach (var component in source.components)
        {
            if (component is Transform)
                continue;
            var componentCopy = component.CloneUnattached();
            copies[component] = componentCopy;
            copy.Add(componentCopy);
        }
        foreach (var child in source.transform.children)
            CopyTree(child.sceneObject, copies).transform.AttachBuilt(copy.transform, null);
        return copy;
    }

    private static void Redirect(Component copy, Dictionary<object, object> copies)
    {
        foreach (var field in s_copiedFields.GetOrAdd(copy.GetType(), FieldsToFix))
        {
            var value = field.GetValue(copy);
            if (value is not null)
                field.SetValue(copy, CopyValue(value, copies));
        }
    }

    private static object CopyValue(object value, Dictionary<object, object> copies)
    {
        switch (value)
        {
            case SceneObject or Component:
                return copies.GetValueOrDefault(value, value);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                RedirectElements(arrayCopy, copies);
                return arrayCopy;
            case IList list when IsList(value.GetType()):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list)!;
                RedirectElements(listCopy, copies);
                return listCopy;
            default:
                return value;
        }
    }

    private static void RedirectElements(IList items, Dictionary<object, object> copies)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item && item is SceneObject or Component && copies.TryGetValue(item, out var copy))
                items[i] = copy;
        }
    }

    private static void InvokeCopyFrom(Component copy, Component source)
    {
        try
        {
            copy.CopyFrom(source);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Fields of the component's own classes (not the engine's bases) that may need redirecting or copying.</summary>
    private static FieldInfo[] FieldsToFix(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(InstanceFields))
            {
                var fieldType = field.FieldType;
                if (!fieldType.IsValueType && fieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(fieldType))
                    fields.Add(field);
            }
        }
        return [.. fields];
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
