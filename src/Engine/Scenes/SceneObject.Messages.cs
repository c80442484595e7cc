using System.Collections.Concurrent;
using System.Reflection;

// With the rest of SceneObject, in the engine's root namespace.
namespace Engine.Scenes;

public sealed partial class SceneObject
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<(Type Type, string Method), MessageReceiver> s_receivers = new();

    /// <summary>
    /// Calls the instance method named <paramref name="method"/> on every component of this object that has one
    /// taking a single string or nothing (the string form is preferred when an argument is given). Platform
    /// bridges deliver their events this way. A message nobody receives is logged as a warning.
    /// </summary>
    public void SendMessage(string method, string? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        bool received = false;
        foreach (var component in _components.ToArray())
        {
            if (component.isDestroyed)
                continue;
            var receiver = s_receivers.GetOrAdd((component.GetType(), method), static key => MessageReceiver.For(key.Type, key.Method));
            received |= receiver.Deliver(component, argument);
        }
        if (!received)
            Log.Warning($"'{_name}' has no component with a method {method}(string) or {method}() for the message it was sent.");
    }

    private sealed class MessageReceiver(MethodInfo? withString, MethodInfo? withoutArguments)
    {
        internal static MessageReceiver For(Type type, string method)
        {
            MethodInfo? withString = null;
            MethodInfo? withoutArguments = null;
            for (var current = type; current is not null && withString is null && withoutArguments is null; current = current.BaseType)
            {
                foreach (var candidate in current.GetMethods(InstanceMethods | BindingFlags.DeclaredOnly))
                {
                    if (candidate.Name != method || candidate.IsGenericMethodDefinition)
                        continue;
                    var parameters = candidate.GetParameters();
                    if (parameters.Length == 0)
                        withoutArguments ??= candidate;
                    else if (parameters.Length == 1 && parameters[0].ParameterType == typeof(string))
                        withString ??= candidate;
                }
            }
            return new MessageReceiver(withString, withoutArguments);
        }

        internal bool Deliver(Component component, string? argument)
        {
            var method = argument is not null || withoutArguments is null ? withString ?? withoutArguments : withoutArguments;
            if (method is null)
                return false;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException exception)
            {
                Log.Exception(exception.InnerException ?? exception);
            }
            return true;
        }
    }
}
