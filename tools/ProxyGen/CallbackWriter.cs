using System.Text;

namespace ProxyGen;

/// <summary>
/// Writes the engine's callbacks into the client: per service a handler interface, the entries that
/// dispatch to the installed handler, and the container that installs the handlers and registers the
/// entries in the engine's order. The binding layer thereby knows only the interfaces; the client's
/// subsystems implement them.
/// </summary>
public sealed class CallbackWriter(Schema schema, CSharpTypes types)
{
    private const string Folder = CSharpWriter.OutputFolder + "/callbacks";

    public IEnumerable<(string Path, string Text)> Write()
    {
        foreach (var service in Services())
        {
            yield return ($"{Folder}/{service.Handler}.g.cs", WriteHandler(service.Name, service.Handler, service.Callbacks));
            yield return ($"{Folder}/{service.Name}.callbacks.g.cs", WriteEntries(service.Name, service.Handler, service.Callbacks));
        }
        yield return ($"{Folder}/BindingDelegatesContainer.g.cs", WriteContainer());
    }

    private IEnumerable<(string Name, string Handler, List<CallbackDef> Callbacks)> Services() =>
        schema.Callbacks.GroupBy(c => c.Service).Select(group =>
        {
            var handlers = group.Select(c => c.Handler).Distinct().ToList();
            return handlers.Count == 1
                ? (group.Key, handlers[0], group.ToList())
                : throw new InvalidOperationException($"The service {group.Key} names several handlers: {string.Join(", ", handlers)}.");
        });

    /// <summary>The container's parameter for a handler: IRenderHandler gives render.</summary>
    private static string HandlerParameter(string handler)
    {
        var core = handler.StartsWith('I') && handler.EndsWith("Handler") ? handler[1..^"Handler".Length] : handler;
        return char.ToLowerInvariant(core[0]) + core[1..];
    }

    private List<(CType Type, string Name)> Parameters(CallbackDef callback) =>
        callback.Declaration.Parameters.Select((p, i) => (p.Type, CSharpWriter.ParameterName(p, i))).ToList();

    /// <summary>What the handler sees of an argument: bools as bool, strings as managed text, the rest as they cross.</summary>
    private string HandlerType(CType type) => type switch
    {
        Builtin { Name: "bool" } => "bool",
        Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => "string?",
        _ => types.Abi(type),
    };

    private static string HandlerArgument(CType type, string name) => type switch
    {
        Builtin { Name: "bool" } => $"{name} != 0",
        Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => $"UTF8Marshaler.PtrToStringUtf8({name})",
        _ => name,
    };

    private static bool ReturnsInt(CallbackDef callback) => callback.Declaration.Result switch
    {
        Builtin { Name: "void" } => false,
        Builtin { Name: "int" } => true,
        var result => throw new InvalidOperationException($"The callback {callback.Name} returns {result}; callbacks answer int or nothing."),
    };

    private string WriteHandler(string service, string handler, List<CallbackDef> callbacks)
    {
        var text = CSharpWriter.Begin("schema/callbacks.schema");
        text.AppendLine($"/// <summary>What the client does with the engine's {service} callbacks; each receives the service's proxy first.</summary>");
        text.AppendLine($"public unsafe interface {handler}");
        text.AppendLine("{");
        foreach (var callback in callbacks)
        {
            var parameters = Parameters(callback).Select(p => $", {HandlerType(p.Type)} {p.Name}");
            if (callback.Failure is { } failure)
                text.AppendLine($"    /// <summary>Failing, it answers {failure} to the engine.</summary>");
            text.AppendLine($"    {(ReturnsInt(callback) ? "int" : "void")} {callback.Name}({service} service{string.Concat(parameters)});");
        }
        text.AppendLine("}");
        return text.ToString();
    }

    private string WriteEntries(string service, string handler, List<CallbackDef> callbacks)
    {
        var text = CSharpWriter.Begin("schema/callbacks.schema", "System.Runtime.InteropServices", "Engine");
        text.AppendLine($"// IMPORTANT: the callbacks of {service} are registered and withdrawn in the order of this file, which is the engine's.");
        text.AppendLine($"public unsafe partial class {service}");
        text.AppendLine("{");
        text.AppendLine("    /// <summary>Takes this service's callbacks; installed when they are registered, cleared when they are withdrawn.</summary>");
        text.AppendLine($"    public static {handler}? handler {{ get; internal set; }}");
        text.AppendLine();
        foreach (var callback in callbacks)
        {
            WriteRegistration(text, callback.Name, callback.Registrar, callback.Unregistrar);
            WriteEntry(text, service, callback);
        }
        text.AppendLine("}");
        return text.ToString();
    }

    private static void WriteRegistration(StringBuilder text, string name, string registrar, string unregistrar)
    {
        text.AppendLine($"    private const string native_registerBindingDelegate_{name} = \"{registrar}\";");
        text.AppendLine($"    private static nint s_registerBindingDelegate_{name};");
        text.AppendLine($"    private const string native_unregisterBindingDelegate_{name} = \"{unregistrar}\";");
        text.AppendLine($"    private static nint s_unregisterBindingDelegate_{name};");
        text.AppendLine();
        text.AppendLine($"    /// <summary>Hands the engine the address of the {name} callback (0 withdraws nothing and registers none).</summary>");
        text.AppendLine($"    public static void registerBindingDelegate_{name}(nint callback)");
        text.AppendLine("    {");
        text.AppendLine($"        var entry = (delegate* unmanaged<nint, void>)NativeEntry.Get(ref s_registerBindingDelegate_{name}, NativeEntry.Binding, native_registerBindingDelegate_{name}, \"registerBindingDelegate_{name}\");");
        text.AppendLine("        entry(callback);");
        text.AppendLine("    }");
        text.AppendLine();
        text.AppendLine($"    public static void unregisterBindingDelegate_{name}()");
        text.AppendLine("    {");
        text.AppendLine($"        var entry = (delegate* unmanaged<void>)NativeEntry.Get(ref s_unregisterBindingDelegate_{name}, NativeEntry.Binding, native_unregisterBindingDelegate_{name}, \"unregisterBindingDelegate_{name}\");");
        text.AppendLine("        entry();");
        text.AppendLine("    }");
        text.AppendLine();
    }

    // The entry allocates nothing of its own: a static read, the service's proxy (made once), the call.
    private void WriteEntry(StringBuilder text, string service, CallbackDef callback)
    {
        var name = callback.Name;
        var returnsInt = ReturnsInt(callback);
        var parameters = Parameters(callback);
        var entryParameters = string.Concat(parameters.Select(p => $", {types.Abi(p.Type)} {p.Name}"));
        var arguments = string.Concat(parameters.Select(p => ", " + HandlerArgument(p.Type, p.Name)));
        var call = $"__handler.{name}(ServiceProxy<{service}>(__self){arguments})";
        var answer = returnsInt ? $"return {callback.Failure};" : "return;";
        var unhandled = $"No handler takes the engine's {service}::{name} callback" + (returnsInt ? $"; it answers {callback.Failure}." : ".");

        text.AppendLine("    [UnmanagedCallersOnly]");
        text.AppendLine($"    public static {(returnsInt ? "int" : "void")} bindingDelegateFunction_{name}(nint __self{entryParameters})");
        text.AppendLine("    {");
        text.AppendLine("        try");
        text.AppendLine("        {");
        text.AppendLine("            if (handler is not { } __handler)");
        text.AppendLine("            {");
        text.AppendLine($"                Log.Warning(\"{unhandled}\");");
        text.AppendLine($"                {answer}");
        text.AppendLine("            }");
        text.AppendLine(returnsInt ? $"            return {call};" : $"            {call};");
        text.AppendLine("        }");
        text.AppendLine("        catch (Exception exception)");
        text.AppendLine("        {");
        text.AppendLine("            Log.Exception(exception);");
        if (returnsInt)
            text.AppendLine($"            {answer}");
        text.AppendLine("        }");
        text.AppendLine("    }");
        text.AppendLine();
    }

    /// <summary>The entry's function-pointer type, as the registry takes its address.</summary>
    private string EntryPointer(CallbackDef callback) =>
        "delegate* unmanaged<" + string.Join(", ",
            new[] { "nint" }.Concat(callback.Declaration.ParameterTypes.Select(types.Abi))
                .Append(callback.Declaration.Result == CType.Void ? "void" : "int")) + ">";

    private string WriteContainer()
    {
        var services = Services().ToList();
        var text = CSharpWriter.Begin("schema/callbacks.schema");
        text.AppendLine("// IMPORTANT: the order below is the engine's; registration and withdrawal both follow it.");
        text.AppendLine("public static unsafe partial class BindingDelegatesContainer");
        text.AppendLine("{");
        text.AppendLine($"    public const int CallbackCount = {schema.Callbacks.Count};");
        text.AppendLine();
        text.AppendLine("    /// <summary>Installs each service's handler, then registers all callbacks with the engine, in the engine's order.</summary>");
        var parameters = services.Select(s => $"{s.Handler} {HandlerParameter(s.Handler)}");
        text.AppendLine($"    public static void initBindingDelegates({string.Join(", ", parameters)})");
        text.AppendLine("    {");
        foreach (var service in services)
        {
            var parameter = HandlerParameter(service.Handler);
            text.AppendLine($"        {service.Name}.handler = {parameter} ?? throw new ArgumentNullException(nameof({parameter}));");
        }
        foreach (var callback in schema.Callbacks)
            text.AppendLine($"        Register({callback.Service}.registerBindingDelegate_{callback.Name}, (nint)({EntryPointer(callback)})&{callback.Service}.bindingDelegateFunction_{callback.Name});");
        text.AppendLine("    }");
        text.AppendLine();
        text.AppendLine("    /// <summary>Withdraws all callbacks, in the same order as they were registered, then the handlers.</summary>");
        text.AppendLine("    public static void disposeBindingDelegates()");
        text.AppendLine("    {");
        foreach (var callback in schema.Callbacks)
            text.AppendLine($"        {callback.Service}.unregisterBindingDelegate_{callback.Name}();");
        text.AppendLine("        m_delegates.Clear();");
        foreach (var service in services)
            text.AppendLine($"        {service.Name}.handler = null;");
        text.AppendLine("    }");
        text.AppendLine("}");
        return text.ToString();
    }
}
