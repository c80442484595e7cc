using System.Globalization;
using Engine;
using vantor.sandbox.binding;

namespace Client.Presentation;

public static partial class ParticleManager
{
    /// <summary>
    /// A new "Custom" object with a particle system (and a renderer with the additive material, so it shows),
    /// set up from the component's property tree while stopped, so settings of a stopped system (its duration)
    /// take, then played. The tree is read within its limits first; a build that fails takes its half-made object with it.
    /// </summary>
    public static SceneObject createCustomParticle(Transform parent, cObject bindingObj)
    {
        var tree = bindingObj._sCustomParticleComponent?.readPropertyTree();
        var effect = new SceneObject("Custom");
        try
        {
            var system = effect.AddComponent<ParticleSystem>();
            effect.AddComponent<ParticleSystemRenderer>().sharedMaterial = createMaterial(MaterialsNames[0]);
            system.Stop();
            if (tree is not null) recrusiveUpdateModuleNode(tree, system);
            system.Play();
            return effect;
        }
        catch
        {
            Objects.DestroyImmediate(effect);
            throw;
        }
    }

    /// <summary>
    /// Visits the children in order: a module node moves to the member its dotted name reaches, a component
    /// node to the named component of a scene object, a value node writes its member. Names outside the
    /// particle members and components a custom effect may use are refused with a logged error and skipped.
    /// </summary>
    /// <exception cref="InvalidCastException">A component node stands under something that is not a scene object.</exception>
    public static void recrusiveUpdateModuleNode(ParticlePropertyTree node, object target)
    {
        foreach (var child in node.Children)
        {
            switch (child.PropType)
            {
                case eParticlePropType.kParticleModule:
                    if (ModuleAt(target, child.Name) is { } module) recrusiveUpdateModuleNode(child, module);
                    break;
                case eParticlePropType.kParticleComponent:
                    var owner = target as SceneObject
                        ?? throw new InvalidCastException($"The custom effect names the component '{child.Name}' on a {target.GetType().Name}, which is not a scene object.");
                    if (ComponentOf(owner, child.Name) is { } component) recrusiveUpdateModuleNode(child, component);
                    break;
                case eParticlePropType.kParticlePropValue:
                    updatePropValue(target, child.Name ?? "", child.ValueStr);
                    break;
            }
        }
    }

    /// <summary>
    /// Converts the text to the member's type in the invariant culture (numbers with ".", true or false,
    /// enumeration members by name) and writes it; a failure is logged as the error's message, ":", and the text.
    /// </summary>
    public static void updatePropValue(object target, string name, string? text)
    {
        if (SerializedPropertyExtensions.GetFieldOrPropertyType(name, target) is not { } type)
        {
            Refuse(target, name);
            return;
        }
        try
        {
            target.SetValue(name, FromText(type, text));
        }
        catch (Exception error) when (error is FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"{error.Message}:{text}");
        }
    }

    /// <summary>The member at the end of the dotted path, or null (logged) when a name on the way reaches nothing it may use.</summary>
    private static object? ModuleAt(object target, string? path)
    {
        object? current = target;
        foreach (var name in (path ?? "").Split('.'))
        {
            current = current is null ? null : SerializedPropertyExtensions.GetFieldOrPropertyValue<object>(name, current);
            if (current is null) break;
        }
        if (current is null) Refuse(target, path);
        return current;
    }

    private static Component? ComponentOf(SceneObject owner, string? typeName)
    {
        if (typeName is not null && ParticlePropertyRegistry.ComponentType(typeName) is { } type) return owner.GetComponent(type);
        Log.Error($"The custom effect names the component '{typeName}', which is not a particle component it may use.");
        return null;
    }

    private static void Refuse(object target, string? name) =>
        Log.Error($"The custom effect names '{name}' on a {target.GetType().Name}, which is not a particle member it may use.");

    private static object FromText(Type type, string? text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var culture = CultureInfo.InvariantCulture;
        if (type.IsEnum)
        {
            // By name only: a number would reach values the enumeration does not name.
            if (text.Length == 0 || char.IsDigit(text[0]) || text[0] is '-' or '+' || !Enum.TryParse(type, text, ignoreCase: false, out var member) || !Enum.IsDefined(type, member!))
                throw new FormatException($"'{text}' names no member of {type.Name}");
            return member!;
        }
        if (type == typeof(float)) return float.Parse(text, NumberStyles.Float, culture);
        if (type == typeof(int)) return int.Parse(text, NumberStyles.Integer, culture);
        if (type == typeof(uint)) return uint.Parse(text, NumberStyles.Integer, culture);
        if (type == typeof(bool)) return bool.Parse(text);
        throw new FormatException($"A {type.Name} is not written from text");
    }
}
