/*
 * Generates C# source text from the schema's callbacks and yields it as pairs of path and text,
 * leaving the saving to its caller. Services groups the callbacks, then WriteHandler, WriteEntries
 * and WriteContainer each build one kind of file. In the generated program the engine calls a
 * static entry with raw values; the entry converts them, calls the installed handler and passes
 * back its int result, if it has one. The writers share no mutable state but must agree on the
 * names and types they spell out, since their outputs refer to each other.
 */
using System.Text;

namespace ProxyGen;

/// <summary>
/// Writes the engine's callbacks into the client: per handler interface of a service its file, per service the
/// entries that dispatch each callback to the handler installed for its group, and the container that installs
/// the handlers and registers the entries in the engine's order. The binding layer thereby knows only the
/// interfaces; the client's subsystems implement them, each the narrow one of its own callbacks.
/// </summary>
public sealed class CallbackWriter(Schema schema, CSharpTypes types)
{
    private const string Folder = CSharpWriter.OutputFolder + "/callbacks";

    /// <summary>One handler interface: the service property that holds it and its callbacks, in the engine's order.</summary>
    private sealed record Handler(string Interface, string Property, List<CallbackDef> Callbacks);

    /// <summary>
    /// Callbacks holds the same callbacks as the handlers' lists together, but ungrouped: if the
    /// schema lists a1, b1, a2 for handlers A and B, the handlers hold a1, a2 and b1, while
    /// Callbacks stays a1, b1, a2. WriteEntries relies on it to keep the engine's order.
    /// </summary>
    private sealed record Service(string Name, List<Handler> Handlers, List<CallbackDef> Callbacks);

    /// <summary>
    /// As an iterator it builds each text when the caller asks for the next pair, so an unsupported
    /// callback can throw after earlier files were handed out. One service with two handlers gives
    /// four files: two interfaces, the service's entries and the container. A schema without
    /// callbacks still gives the container.
    /// </summary>
    public IEnumerable<(string Path, string Text)> Write()
    {
        foreach (var service in Services())
        {
            foreach (var handler in service.Handlers)
                yield return ($"{Folder}/{handler.Interface}.g.cs", WriteHandler(service, handler));
            yield return ($"{Folder}/{service.Name}.callbacks.g.cs", WriteEntries(service));
        }
        yield return ($"{Folder}/BindingDelegatesContainer.g.cs", WriteContainer());
    }

    // Services and their handlers in the order they first appear; each handler's callbacks keep the file's order.
    private IEnumerable<Service> Services() =>
        schema.Callbacks.GroupBy(c => c.Service).Select(service => new Service(
            service.Key,
            service.GroupBy(c => (c.Handler, c.HandlerProperty)).Select(h => new Handler(h.Key.Handler, h.Key.HandlerProperty, h.ToList())).ToList(),
            service.ToList()));

    /// <summary>The container's parameter for a handler: IRenderHandler gives render.</summary>
    private static string HandlerParameter(string handler)
    {
        var core = handler.StartsWith('I') && handler.EndsWith("Handler") ? handler[1..^"Handler".Length] : handler;
        return char.ToLowerInvariant(core[0]) + core[1..];
    }

    /// <summary>
    /// The position goes along because a declaration may leave a parameter unnamed. The handler's
    /// signature, the entry's signature and the entry's call all take their names from here, which
    /// keeps them in step.
    /// </summary>
    private List<(CType Type, string Name)> Parameters(CallbackDef callback) =>
        callback.Declaration.Parameters.Select((p, i) => (p.Type, CSharpWriter.ParameterName(p, i))).ToList();

    /// <summary>What the handler sees of an argument: bools as bool, strings as managed text, the rest as they cross.</summary>
    private string HandlerType(CType type) => type switch
    {
        Builtin { Name: "bool" } => "bool",
        Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => "string?",
        _ => types.Abi(type),
    };

    /// <summary>
    /// Gives the expression that turns a raw argument into the type HandlerType declares, so the
    /// two switches must cover the same cases. A bool named visible crosses as a byte and is passed
    /// on as "visible != 0"; with a case in one switch alone, the generated call would not match
    /// the interface.
    /// </summary>
    private static string HandlerArgument(CType type, string name) => type switch
    {
        Builtin { Name: "bool" } => $"{name} != 0",
        Pointer { Pointee: Const { Inner: Builtin { Name: "char" } } } => $"UTF8Marshaler.PtrToStringUtf8({name})",
        _ => name,
    };

    /// <summary>
    /// Any result but plain void or int stops the generation here. EntryPointer depends on that: it
    /// writes int for whatever is not void, and Write reaches it only after the handlers and
    /// entries have passed this check.
    /// </summary>
    private static bool ReturnsInt(CallbackDef callback) => callback.Declaration.Result switch
    {
        Builtin { Name: "void" } => false,
        Builtin { Name: "int" } => true,
        var result => throw new InvalidOperationException($"The callback {callback.Name} returns {result}; callbacks answer int or nothing."),
    };

    private string WriteHandler(Service service, Handler handler)
    {
        var text = CSharpWriter.Begin("schema/callbacks.schema");
        text.AppendLine(service.Handlers.Count == 1
            ? $"/// <summary>What the client does with the engine's {service.Name} callbacks; each receives the service's proxy first.</summary>"
            : $"/// <summary>What the client does with this group of the engine's {service.Name} callbacks (installed as {service.Name}.{handler.Property}; the others go to the service's other handlers); each receives the service's proxy first.</summary>");
        text.AppendLine($"public unsafe interface {handler.Interface}");
        text.AppendLine("{");
        foreach (var callback in handler.Callbacks)
        {
            // Each piece brings its own leading comma because the service's proxy always comes
            // first; a callback without parameters then needs no special case.
            var parameters = Parameters(callback).Select(p => $", {HandlerType(p.Type)} {p.Name}");
            if (callback.Failure is { } failure)
                text.AppendLine($"    /// <summary>Failing, it answers {failure} to the engine.</summary>");
            text.AppendLine($"    {(ReturnsInt(callback) ? "int" : "void")} {callback.Name}({service.Name} service{string.Concat(parameters)});");
        }
        text.AppendLine("}");
        return text.ToString();
    }

    private string WriteEntries(Service service)
    {
        var text = CSharpWriter.Begin("schema/callbacks.schema", "System.Runtime.InteropServices", "Engine");
        text.AppendLine($"// IMPORTANT: the callbacks of {service.Name} are registered and withdrawn in the order of this file, which is the engine's.");
        text.AppendLine($"public unsafe partial class {service.Name}");
        text.AppendLine("{");
        // The properties follow the grouping by handler, while the entries below follow
        // service.Callbacks, so callbacks of different handlers may alternate in the file.
        foreach (var handler in service.Handlers)
        {
            text.AppendLine(service.Handlers.Count == 1
                ? "    /// <summary>Takes this service's callbacks; installed when they are registered, cleared when they are withdrawn.</summary>"
                : $"    /// <summary>Takes this service's callbacks of <see cref=\"{handler.Interface}\"/>; installed when they are registered, cleared when they are withdrawn.</summary>");
            text.AppendLine($"    public static {handler.Interface}? {handler.Property} {{ get; internal set; }}");
            text.AppendLine();
        }
        foreach (var callback in service.Callbacks)
        {
            WriteRegistration(text, callback.Name, callback.Registrar, callback.Unregistrar);
            WriteEntry(text, service.Name, callback);
        }
        text.AppendLine("}");
        return text.ToString();
    }

    /// <summary>
    /// Writes the two methods through which the container registers and withdraws one callback.
    /// Each direction has its own constant with the native name and its own static field, which
    /// NativeEntry.Get takes by ref, so the callback's name must be unique within its service.
    /// </summary>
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
        // The signature is fixed in this text: one address in, nothing back. The cast from an
        // address is not checked by the compiler, so a registrar of another shape would be called
        // wrongly without an error at build time.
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
        // An UnmanagedCallersOnly method may take only blittable types, hence the Abi form here:
        // bool arrives as byte and text as nint, and the arguments below convert them.
        var entryParameters = string.Concat(parameters.Select(p => $", {types.Abi(p.Type)} {p.Name}"));
        var arguments = string.Concat(parameters.Select(p => ", " + HandlerArgument(p.Type, p.Name)));
        // The double underscores keep the entry's own names apart from schema parameters that are
        // called handler or self.
        var call = $"__handler.{name}(ServiceProxy<{service}>(__self){arguments})";
        // Used both when no handler is installed and after an exception. Failure must be set for a
        // callback that returns int, as it becomes the operand of the return statement.
        var answer = returnsInt ? $"return {callback.Failure};" : "return;";
        var unhandled = $"No handler takes the engine's {service}::{name} callback" + (returnsInt ? $"; it answers {callback.Failure}." : ".");

        text.AppendLine("    [UnmanagedCallersOnly]");
        text.AppendLine($"    public static {(returnsInt ? "int" : "void")} bindingDelegateFunction_{name}(nint __self{entryParameters})");
        text.AppendLine("    {");
        // The try encloses the whole body because a managed exception must not leave an unmanaged
        // entry: it would bring the process down instead of reaching the engine as a result.
        text.AppendLine("        try");
        text.AppendLine("        {");
        // The pattern reads the static property once into a local, so clearing the property on
        // another thread between the test and the call cannot make the call fail on null.
        text.AppendLine($"            if ({callback.HandlerProperty} is not {{ }} __handler)");
        text.AppendLine("            {");
        text.AppendLine($"                Log.Warning(\"{unhandled}\");");
        text.AppendLine($"                {answer}");
        text.AppendLine("            }");
        text.AppendLine(returnsInt ? $"            return {call};" : $"            {call};");
        text.AppendLine("        }");
        text.AppendLine("        catch (Exception exception)");
        text.AppendLine("        {");
        text.AppendLine("            Log.Exception(exception);");
        // A void entry may run off its end after logging, but one that returns int needs a value
        // on this path too.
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
        text.AppendLine("    /// <summary>Installs each service's handlers, then registers all callbacks with the engine, in the engine's order.</summary>");
        // This order also sets the order of initBindingDelegates' parameters, so moving a
        // service's or handler's first callback in the schema changes that method's signature.
        var handlers = services.SelectMany(s => s.Handlers.Select(h => (Service: s.Name, h.Interface, h.Property))).ToList();
        var parameters = handlers.Select(h => $"{h.Interface} {HandlerParameter(h.Interface)}");
        text.AppendLine($"    public static void initBindingDelegates({string.Join(", ", parameters)})");
        text.AppendLine("    {");
        // The assignments come before the registrations, so a callback that arrives as soon as it
        // is registered finds its handler, and a null argument throws before the engine has been
        // given any address.
        foreach (var (service, handler, property) in handlers)
        {
            var parameter = HandlerParameter(handler);
            text.AppendLine($"        {service}.{property} = {parameter} ?? throw new ArgumentNullException(nameof({parameter}));");
        }
        // Goes through schema.Callbacks rather than the grouped services, because grouping would
        // pull together callbacks of one service that the schema interleaves with another's and so
        // lose the engine's order.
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
        // The handlers are cleared last, so a callback that arrives during the withdrawal still
        // finds its handler. One that came later would log a warning and answer its failure value,
        // if it returns int.
        foreach (var (service, _, property) in handlers)
            text.AppendLine($"        {service}.{property} = null;");
        text.AppendLine("    }");
        text.AppendLine("}");
        return text.ToString();
    }
}
